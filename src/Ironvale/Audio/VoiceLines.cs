using Ironvale.Engine.Core;

namespace Ironvale.Audio;

/// <summary>One spoken line: the name the code asks for it by, the clip that voices it, who speaks and the words.</summary>
public sealed record VoiceLine(string Id, string Clip, string Speaker, string Text);

/// <summary>
/// The words of every line the game speaks over the radio: the intros' voices and the chatter during play. The
/// clips are synthesised chatter without words, so the subtitles are the only place the player reads what is said.
/// </summary>
/// <remarks>
/// The intros' lines are named after the clip fields of <see cref="CutsceneSoundHandler"/> that play them; the
/// others after the sound they belong to. The table is checked when it is first read: an entry without a name,
/// speaker or words, with a clip the sound library does not know, or a second entry of a name is left out with a
/// log line, and that line then shows no subtitle.
/// </remarks>
public static class VoiceLines
{
    // Ids of the lines spoken during play (the intros' lines use the clip field names).
    public const string CourierPinned = "VoiceOver1";
    public const string CourierMovesOn = "VoiceOver2";
    public const string HeadShotPraise = "HeadShotPraise";

    /// <summary>The table as written, before the check.</summary>
    public static readonly IReadOnlyList<VoiceLine> Written = new VoiceLine[]
    {
        // The first mission: the aeroplane's hold before the jump.
        new("MaleSound", "RadioVoiceLow0", "JUMPMASTER", "It's Time to Jump!"),
        new("FemaleSound", "RadioVoiceHigh0", "PILOT", "Let's GO!"),
        new("StayAlertMale", "RadioVoiceLow1", "JUMPMASTER", "Stay Alert!"),
        new("BuckleUpFemale", "RadioVoiceHigh1", "PILOT", "Buckle Up!"),
        // The second mission: moving up through the village with the partner.
        new("Level2together", "RadioVoiceLow0", "PARTNER", "I'm Moving Forward!"),
        new("Level2Container", "RadioVoiceLow2", "PARTNER", "Take Cover!"),
        new("Level2LastCover", "RadioVoiceLow1", "PARTNER", "Cover Me!"),
        new("Level2WalkieTalkie", "RadioBlip3", "COMMAND", "Six riflemen hold the houses ahead. Clear the village."),
        // The harbour: the sergeant carrying the charge calls from his path.
        new(CourierPinned, "RadioBlip1", "KERR", "Contact! I'm pinned down, cover me!"),
        new(CourierMovesOn, "RadioBlip2", "KERR", "Clear. Moving to the next checkpoint."),
        // Any level: command's word after a head shot.
        new(HeadShotPraise, "RadioBlip1", "COMMAND", "Head shot. Nice work."),
    };

    private static readonly Lazy<IReadOnlyDictionary<string, VoiceLine>> Checked = new(() => Check(Written, GameSounds.Names));

    /// <summary>The checked table, by line name.</summary>
    public static IReadOnlyDictionary<string, VoiceLine> Shipped => Checked.Value;

    /// <summary>
    /// The usable entries of <paramref name="lines"/> by name: each one that lacks a name, speaker or words, names a
    /// clip outside <paramref name="clips"/> or repeats a name already taken is left out with a log line.
    /// </summary>
    public static IReadOnlyDictionary<string, VoiceLine> Check(IEnumerable<VoiceLine?> lines, IEnumerable<string> clips)
    {
        var known = new HashSet<string>(clips, StringComparer.OrdinalIgnoreCase);
        var table = new Dictionary<string, VoiceLine>(StringComparer.Ordinal);
        int index = -1;
        foreach (var line in lines)
        {
            index++;
            string? fault =
                line == null ? "is empty"
                : string.IsNullOrWhiteSpace(line.Id) ? "has no name"
                : string.IsNullOrWhiteSpace(line.Speaker) ? "has no speaker"
                : string.IsNullOrWhiteSpace(line.Text) ? "has no words"
                : line.Clip == null || !known.Contains(line.Clip) ? $"names no known clip ('{line.Clip}')"
                : table.ContainsKey(line.Id) ? "repeats a name already in the table"
                : null;
            if (fault != null)
            {
                Log.Warning($"Voice line {index} ('{line?.Id}') {fault}; it shows no subtitle.");
                continue;
            }
            table[line!.Id] = line;
        }
        return table;
    }
}
