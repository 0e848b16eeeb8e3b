using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;

namespace Ironvale.Scenes.Levels;

/// <summary>One picture of a sheet: the caption across its bottom, and what puts its subject on screen.</summary>
public readonly record struct SheetTile(string Caption, Action Show);

/// <summary>
/// One picture of every level side by side: each level is shown in the preview scene from the player's side, its
/// frame captured with the level's name across the bottom, scaled down and tiled into a grid written as one PNG.
/// Other sheets (the operators and weapons) reuse the capture and tiling through <see cref="WriteSheet"/>.
/// </summary>
public static class ContactSheet
{
    /// <summary>Tiles per row at most.</summary>
    public const int MaxColumns = 6;

    /// <summary>A captured frame is shrunk by this factor in each direction (box filter).</summary>
    public const int Shrink = 3;

    // The scene gets a few frames to settle (shadow map, first textures) before its picture is taken.
    private const int SettleFrames = 3;

    private static readonly Color Backdrop = new(0.08f, 0.09f, 0.08f);

    /// <summary>The levels of <paramref name="directory"/> in sheet order: campaign, sniper, free arena, each by number.</summary>
    public static List<LevelFile> Levels(string directory, IReadOnlyList<string>? only)
    {
        var all = new List<LevelFile>(LevelCatalog.LoadAll(directory).Values);
        all.Sort((a, b) => ModeOrder(a.Mode) != ModeOrder(b.Mode) ? ModeOrder(a.Mode).CompareTo(ModeOrder(b.Mode)) : a.Level.CompareTo(b.Level));
        if (only == null || only.Count == 0) return all;
        var chosen = new List<LevelFile>();
        foreach (var name in only)
        {
            var match = all.Find(l => string.Equals(l.SourceName, name, StringComparison.OrdinalIgnoreCase)
                || string.Equals(Path.GetFileNameWithoutExtension(l.SourceName), name, StringComparison.OrdinalIgnoreCase));
            if (match != null) chosen.Add(match);
            else Log.Warning($"Contact sheet: no level file '{name}'; left out.");
        }
        return chosen;
    }

    /// <summary>Columns and rows of a sheet of <paramref name="count"/> tiles.</summary>
    public static (int Columns, int Rows) Grid(int count)
    {
        int columns = Math.Clamp(count, 1, MaxColumns);
        return (columns, Math.Max(1, (count + columns - 1) / columns));
    }

    /// <summary>The caption a level's tile carries.</summary>
    public static string Caption(LevelFile level) =>
        $"{Path.GetFileNameWithoutExtension(level.SourceName)}  {level.Title}  ({level.Setting})";

    /// <summary>Shows each level in <paramref name="window"/>, then writes the sheet to <paramref name="path"/>; false (with a log line) when nothing could be written.</summary>
    public static bool Write(EngineRuntime runtime, RaylibWindow window, string path, IReadOnlyList<string>? only)
    {
        var levels = Levels(LevelCatalog.DefaultDirectory, only);
        if (levels.Count == 0)
        {
            Log.Error("Contact sheet: no levels to show.");
            return false;
        }
        var tiles = new List<SheetTile>(levels.Count);
        foreach (var level in levels)
            tiles.Add(new SheetTile(Caption(level), () =>
            {
                LevelPreviewScene.Shown = level;
                runtime.Scenes.Load(LevelPreviewScene.Name);
            }));
        try
        {
            return WriteSheet(runtime, window, path, tiles, "levels");
        }
        finally
        {
            LevelPreviewScene.Shown = null;
        }
    }

    /// <summary>
    /// Puts each tile on screen in <paramref name="window"/> (its <see cref="SheetTile.Show"/> loads or builds what it
    /// shows), captures it under its caption, and writes the tiles as one PNG to <paramref name="path"/>;
    /// <paramref name="what"/> names the tiles in the log. False (with a log line) when nothing could be written.
    /// </summary>
    public static bool WriteSheet(EngineRuntime runtime, RaylibWindow window, string path, IReadOnlyList<SheetTile> tiles, string what)
    {
        if (tiles.Count == 0)
        {
            Log.Error($"Contact sheet: no {what} to show.");
            return false;
        }
        string caption = "";
        window.AddPass((w, h) => DrawCaption(caption, w, h));

        var shots = new List<Texture>(tiles.Count);
        foreach (var tile in tiles)
        {
            caption = tile.Caption;
            tile.Show();
            for (int i = 0; i < SettleFrames && !runtime.QuitRequested; i++) runtime.RunFrame();
            Texture? frame = null;
            window.RequestCapture(t => frame = t);
            runtime.RunFrame();
            if (frame == null)
            {
                Log.Error($"Contact sheet: no frame came back for {tile.Caption}.");
                return false;
            }
            shots.Add(Downscale(frame, Shrink));
            Log.Info($"Contact sheet: {caption}");
        }
        caption = "";

        var sheet = Compose(shots);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, PngEncoder.Encode(sheet));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Contact sheet: cannot write {path}: {e.Message}");
            return false;
        }
        Log.Info($"Contact sheet of {shots.Count} {what} ({sheet.Width} × {sheet.Height}) written to {path}.");
        return true;
    }

    /// <summary>The tiles (all of one size) in rows of at most <see cref="MaxColumns"/>.</summary>
    public static Texture Compose(IReadOnlyList<Texture> tiles)
    {
        int tw = tiles[0].Width, th = tiles[0].Height;
        var (columns, rows) = Grid(tiles.Count);
        var sheet = new Texture("Contact Sheet", columns * tw, rows * th);
        sheet.Fill(Backdrop);
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            int ox = (i % columns) * tw, oy = (i / columns) * th;
            int w = Math.Min(tw, tile.Width), h = Math.Min(th, tile.Height);
            for (int y = 0; y < h; y++)
                Array.Copy(tile.Pixels, y * tile.Width * 4, sheet.Pixels, ((oy + y) * sheet.Width + ox) * 4, w * 4);
        }
        return sheet;
    }

    /// <summary>The average of each <paramref name="factor"/> × <paramref name="factor"/> block, fully opaque.</summary>
    public static Texture Downscale(Texture frame, int factor)
    {
        factor = Math.Max(1, factor);
        int w = Math.Max(1, frame.Width / factor), h = Math.Max(1, frame.Height / factor);
        var small = new Texture(frame.Name + " small", w, h);
        int n = factor * factor;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0;
                for (int dy = 0; dy < factor; dy++)
                {
                    int row = Math.Min(frame.Height - 1, y * factor + dy) * frame.Width;
                    for (int dx = 0; dx < factor; dx++)
                    {
                        int i = (row + Math.Min(frame.Width - 1, x * factor + dx)) * 4;
                        r += frame.Pixels[i];
                        g += frame.Pixels[i + 1];
                        b += frame.Pixels[i + 2];
                    }
                }
                int o = (y * w + x) * 4;
                small.Pixels[o] = (byte)(r / n);
                small.Pixels[o + 1] = (byte)(g / n);
                small.Pixels[o + 2] = (byte)(b / n);
                small.Pixels[o + 3] = 255;
            }
        return small;
    }

    // Big enough to stay readable once the frame is shrunk, on a dark band so it reads over sky and snow alike.
    private static void DrawCaption(string text, int width, int height)
    {
        if (text.Length == 0) return;
        const int size = 44;
        int band = size + 28;
        RaylibWindow.DrawRectangle(0, height - band, width, band, new Color(0f, 0f, 0f, 0.62f));
        RaylibWindow.DrawLabel(text, 24, height - band + 14, size, new Color(1f, 0.95f, 0.8f));
    }

    private static int ModeOrder(string mode) => mode switch
    {
        MyGameConstants.FPSMod => 0,
        MyGameConstants.SniperMod => 1,
        _ => 2,
    };
}
