using Ironvale.Engine.Storage;
using Ironvale.StoreProbe;

// Saves the preference store in a tight loop so a test can kill this process at arbitrary moments
// and check that the file on disk is always a complete save. Each save writes one generation:
// every entry carries the generation number, so a file mixing two saves is detectable.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ironvale.StoreProbe <preferences file>");
    return 2;
}

var store = PreferenceStore.Open(args[0]);
var generation = store.GetInt(ProbeLayout.GenerationKey);
var announced = false;
while (true)
{
    generation++;
    for (var i = 0; i < ProbeLayout.EntryCount; i++)
        store.SetString(ProbeLayout.EntryKey(i), ProbeLayout.EntryValue(generation, i));
    store.SetInt(ProbeLayout.GenerationKey, generation);
    if (!store.Save())
    {
        Console.Error.WriteLine("save failed");
        return 1;
    }
    if (!announced)
    {
        // The test waits for this line so its kill lands while saves are running, not during start-up.
        Console.Out.WriteLine($"saving {generation}");
        Console.Out.Flush();
        announced = true;
    }
}

namespace Ironvale.StoreProbe
{
    /// <summary>The keys and values the probe writes, shared with the test that checks them.</summary>
    public static class ProbeLayout
    {
        /// <summary>Enough entries for a file of a few hundred kilobytes, so writes take long enough to be interrupted.</summary>
        public const int EntryCount = 200;

        /// <summary>Key of the generation number of the last save.</summary>
        public const string GenerationKey = "generation";

        /// <summary>Key of entry <paramref name="index"/>.</summary>
        public static string EntryKey(int index) => $"entry{index:D3}";

        /// <summary>The value entry <paramref name="index"/> holds in <paramref name="generation"/>; its length varies so file sizes differ between saves.</summary>
        public static string EntryValue(int generation, int index) =>
            $"{generation}:{index}:" + new string((char)('a' + generation % 26), 1000 + (generation * 37 + index) % 500);
    }
}
