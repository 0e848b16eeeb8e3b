/*
 * Damages shipped level files at random and opens the gameplay scene on each result. Collect lists
 * the places in the JSON tree that may change, and Apply picks one and removes, replaces, scales
 * or repeats its value. The test generates one to three such mutations, writes the file to a
 * temporary folder and points the static GamePlayScene.LevelDirectory at it before the scene
 * loads. That shared directory is why samples run on one thread and why it is restored at the end.
 */
using System.Text.Json.Nodes;
using CsCheck;
using Ironvale.Engine.Core;
using Ironvale.Level.Files;
using Ironvale.Scenes;
using Ironvale.Tests.Level;

namespace Ironvale.Tests.Reliability;

// Level files are edited by hand: a shipped level with fields removed, retyped or pushed out of range must either
// be refused with a line naming the field, or play; the gameplay scene opens either way.
public class LevelFileMutationTests
{
    private static readonly (string File, string Mode, int Level)[] Shipped =
    [
        ("fps-03.json", MyGameConstants.FPSMod, 3),
        ("fps-07.json", MyGameConstants.FPSMod, 7),
        ("sniper-02.json", MyGameConstants.SniperMod, 2),
        ("free-01.json", MyGameConstants.FreeMod, 1),
    ];

    /// <summary>
    /// These are factories because a JsonNode can have only one parent, so a shared instance could
    /// not be inserted twice. The last one is a single step past the largest int.
    /// </summary>
    private static readonly Func<JsonNode?>[] Replacements =
    [
        () => null, () => -1, () => 0, () => 1e9, () => -1e9, () => 1e300, () => 0.5, () => "", () => "nonsense",
        () => true, () => new JsonArray(), () => new JsonObject(), () => new JsonArray(1, 2), () => new JsonArray(1e9, -1e9, 0),
        () => 2147483648L,
    ];

    /// <summary>
    /// Where may be any int and is wrapped to the number of spots. What packs two choices: the
    /// remainder by 4 is the operation, the quotient its variant.
    /// </summary>
    private readonly record struct Mutation(int Where, int What);

    // 0: remove the value; 1: replace it; 2: negate or inflate a number in place; 3: copy an array element.
    private static void Apply(JsonNode root, Mutation m)
    {
        // Collected again for each mutation, since the one before may have removed or added nodes.
        var spots = new List<(JsonNode Parent, string? Key, int Index)>();
        Collect(root, spots);
        // The cast to uint keeps the index from going negative: with 10 spots, -1 becomes
        // 4294967295 and picks spot 5.
        var (parent, key, index) = spots[(int)((uint)m.Where % (uint)spots.Count)];
        JsonNode? current = key != null ? parent[key] : parent[index];
        int op = m.What % 4;
        // For example, What 14 gives operation 2 and pick 3; 3 is odd, so a number is multiplied
        // by a million instead of negated.
        int pick = m.What / 4;
        if (op == 0)
        {
            if (parent is JsonObject o) o.Remove(key!);
            else ((JsonArray)parent).RemoveAt(index);
            return;
        }
        // Operation 2 on something that is not a number, or 3 on something that is not a filled
        // array, falls through to a plain replacement, so no mutation is wasted.
        JsonNode? replacement = op switch
        {
            1 => Replacements[pick % Replacements.Length](),
            2 when current is JsonValue v && v.TryGetValue<double>(out var d) => JsonValue.Create(pick % 2 == 0 ? -d : d * 1e6),
            3 when current is JsonArray a && a.Count > 0 => Repeat(a, pick),
            _ => Replacements[pick % Replacements.Length](),
        };
        // A null replacement leaves the field present as JSON null, a different case from the
        // removal above.
        if (parent is JsonObject po) po[key!] = replacement;
        else ((JsonArray)parent)[index] = replacement;
    }

    private static JsonArray Repeat(JsonArray a, int times)
    {
        var copy = (JsonArray)a.DeepClone();
        // Appends 1 to 40 clones, cycling through the source: 3 elements with times 4 gain copies
        // of 0, 1, 2, 0, 1 and become 8.
        for (int i = 0; i < 1 + times % 40; i++) copy.Add(a[i % a.Count]?.DeepClone());
        return copy;
    }

    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> spots, int depth = 0)
    {
        if (node is JsonObject o)
        {
            foreach (var (k, child) in o.ToList())
            {
                // The file must still name its level, or it only tests the "no file" path.
                if (depth == 0 && k is "mode" or "level") continue;
                // Containers are spots as well as their children, so a whole section can vanish.
                // The index -1 is unused, as a key marks an object member.
                spots.Add((node, k, -1));
                if (child != null) Collect(child, spots, depth + 1);
            }
        }
        else if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++)
            {
                spots.Add((node, null, i));
                if (a[i] != null) Collect(a[i]!, spots, depth + 1);
            }
        }
    }

    [Fact]
    public void A_shipped_level_with_random_fields_damaged_is_refused_or_played_and_the_scene_opens()
    {
        // With 15 replacements, What runs from 0 to 59, which covers each operation with each
        // variant.
        var gen = Gen.Select(Gen.Int[0, Shipped.Length - 1], Gen.Select(Gen.Int, Gen.Int[0, 4 * Replacements.Length - 1]).Select((w, o) => new Mutation(w, o)).Array[1, 3]);
        var original = GamePlayScene.LevelDirectory;
        try
        {
            gen.Sample((which, mutations) =>
            {
                var (file, mode, level) = Shipped[which];
                var root = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelCatalog.DefaultDirectory, file)))!;
                foreach (var m in mutations) Apply(root, m);

                using var folder = new TempFolder();
                File.WriteAllText(Path.Combine(folder.Path, file), root.ToJsonString());
                using var log = new LogWatch();
                var rig = GameplayRig.Start(mode, level, beforeLoad: () => GamePlayScene.LevelDirectory = folder.Path);
                var refusal = log.Warnings.FirstOrDefault(w => w.StartsWith($"Level file '{file}'", StringComparison.Ordinal));
                bool refused = refusal != null;
                // A refusal points at the value to fix.
                if (refused) Assert.Contains(": $", refusal);
                Assert.True(Gameplay_Script_Handler.gsh != null, "the gameplay scene did not open");
                rig.Seconds(2.2f);
                // An accepted level may be too damaged to show its objectives; that is allowed,
                // and then only the error check applies.
                if (!refused && rig.WaitForObjectives(5f))
                {
                    rig.Controller.Ok_dailoug_pressed();
                    rig.Seconds(3f);
                }
                log.AssertNoErrors($" ({file}, {(refused ? "refused" : "accepted")})");
            }, iter: 40, threads: 1, print: t => $"{Shipped[t.Item1].File}: {string.Join(", ", t.Item2)}");
        }
        finally
        {
            GamePlayScene.LevelDirectory = original;
            // Drops the catalog as well as restoring the directory, so later tests do not play on
            // the damaged file.
            GamePlayScene.ForgetCatalog();
        }
    }
}
