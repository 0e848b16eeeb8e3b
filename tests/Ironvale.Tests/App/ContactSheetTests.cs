/*
 * Checks the picture sheets the game writes for levels and for operators with weapons, and the
 * options that ask for them. The two window tests run the game through WindowedRun with a PNG path
 * in a temporary folder, decode the file, cut it into tiles and judge those by colour count and by
 * difference from each other. The other two tests open no window and call CommandLine.Parse,
 * ContactSheet.Levels and ContactSheet.Grid directly. Expected sizes come from the window size
 * divided by ContactSheet.Shrink, so they follow a change to either.
 */
using Ironvale.Scenes.Levels;
using StbImageSharp;

namespace Ironvale.Tests.App;

/// <summary>The contact sheet of the levels, written by the real game in a window on a virtual display.</summary>
[Collection(VirtualDisplayCollection.Name)]
public class ContactSheetTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public ContactSheetTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [WindowFact]
    public async Task A_sheet_of_three_levels_holds_three_drawn_tiles_that_differ_from_each_other()
    {
        using var dir = new TempFolder();
        string sheet = Path.Combine(dir.Path, "sheet.png");
        await WindowedRun.RunAsync(_output, dir, "The contact sheet took longer than 90 s.",
                "--contact-sheet", sheet, "--sheet-levels", "fps-03,sniper-08,free-01", "--mute");

        // Decoded to three bytes per pixel without padding, which the offsets below rely on: pixel
        // (x, y) starts at (y * width + x) * 3.
        var image = ImageResult.FromMemory(File.ReadAllBytes(sheet), ColorComponents.RedGreenBlue);
        int tw = WindowedRun.Width / ContactSheet.Shrink, th = WindowedRun.Height / ContactSheet.Shrink;
        // Three tiles fit in one row, so the sheet is three tiles wide and one high.
        Assert.Equal((3 * tw, th), (image.Width, image.Height));

        var tiles = new List<byte[]>();
        for (int t = 0; t < 3; t++)
        {
            var pixels = new byte[tw * th * 3];
            // Copies one tile row at a time, because a tile's rows are not adjacent in the sheet.
            // For t = 1 and y = 0 the source starts at byte tw * 3, just past the first tile's top
            // row.
            for (int y = 0; y < th; y++) Array.Copy(image.Data, (y * image.Width + t * tw) * 3, pixels, y * tw * 3, tw * 3);
            tiles.Add(pixels);
            var colours = new HashSet<int>();
            // Packs the three channels into one int so the set counts distinct colours; (1, 2, 3)
            // becomes 0x010203.
            for (int i = 0; i < pixels.Length; i += 3) colours.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
            Assert.True(colours.Count > 300, $"tile {t} has only {colours.Count} colours: nothing was drawn");
        }
        // Different places under different skies: the average difference per channel is far above noise.
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                long sum = 0;
                for (int i = 0; i < tiles[a].Length; i++) sum += Math.Abs(tiles[a][i] - tiles[b][i]);
                // Divides by the number of bytes, not pixels, so the limit of 12 is in channel
                // steps out of 255.
                double mean = sum / (double)tiles[a].Length;
                Assert.True(mean > 12, $"tiles {a} and {b} differ by only {mean:0.0} per channel");
            }
        // The caption band along the bottom of each tile is darker than the picture above it.
        var (r, g, bl) = WindowedRun.Pixel(image, tw / 2 + tw * 2, th - 3);
        // The sample is three rows above the bottom in the middle of the third tile; its channels
        // must average below 120.
        Assert.True(r + g + bl < 3 * 120, $"no caption band under the last tile ({r}, {g}, {bl})");
    }

    [WindowFact]
    public async Task The_operator_sheet_holds_the_four_operators_then_every_weapon_each_drawn_and_each_its_own()
    {
        using var dir = new TempFolder();
        string sheet = Path.Combine(dir.Path, "operators.png");
        await WindowedRun.RunAsync(_output, dir, "The operator sheet took longer than 90 s.", "--operator-sheet", sheet, "--mute");

        var image = ImageResult.FromMemory(File.ReadAllBytes(sheet), ColorComponents.RedGreenBlue);
        int tw = WindowedRun.Width / ContactSheet.Shrink, th = WindowedRun.Height / ContactSheet.Shrink;
        // Taken from the slot list, so a weapon added there raises the expected tile count without
        // an edit here.
        int count = 4 + Ironvale.Scenes.Showcase.ModelSheet.WeaponSlots.Length;
        var (columns, rows) = ContactSheet.Grid(count);
        Assert.Equal((columns * tw, rows * th), (image.Width, image.Height));

        // Above the caption band: a subject on the plain stage (many colours), and no two pictures alike.
        int band = th * 4 / 5;
        var tiles = new List<byte[]>();
        for (int t = 0; t < count; t++)
        {
            // Tiles run left to right, then down. With 6 columns, tile 8 sits in column 2 of row
            // 1.
            int ox = (t % columns) * tw, oy = (t / columns) * th;
            var pixels = new byte[tw * band * 3];
            // Only the top four fifths are copied. Caption text would otherwise make two equal
            // pictures count as different.
            for (int y = 0; y < band; y++) Array.Copy(image.Data, ((oy + y) * image.Width + ox) * 3, pixels, y * tw * 3, tw * 3);
            var colours = new HashSet<int>();
            for (int i = 0; i < pixels.Length; i += 3) colours.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
            Assert.True(colours.Count > 150, $"tile {t} has only {colours.Count} colours: nothing was drawn");
            tiles.Add(pixels);
        }
        for (int a = 0; a < count; a++)
            for (int b = a + 1; b < count; b++)
            {
                // The operators share a pose and a podium: count the pixels that differ plainly, not the mean.
                int differ = 0;
                for (int i = 0; i < tiles[a].Length; i += 3)
                    if (Math.Abs(tiles[a][i] - tiles[b][i]) + Math.Abs(tiles[a][i + 1] - tiles[b][i + 1]) + Math.Abs(tiles[a][i + 2] - tiles[b][i + 2]) > 60) differ++;
                // Half a percent of the compared pixels must differ plainly, that is by more than
                // 60 summed over the three channels.
                Assert.True(differ > tw * band / 200, $"tiles {a} and {b} are the same picture ({differ} pixels differ)");
            }
    }

    [Theory]
    [InlineData(new[] { "--sheet-levels", "fps-01" }, "--sheet-levels needs --contact-sheet")]
    [InlineData(new[] { "--contact-sheet", "s.png", "--headless" }, "needs a window")]
    [InlineData(new[] { "--contact-sheet" }, "needs a file path")]
    [InlineData(new[] { "--contact-sheet", "s.png", "--sheet-levels", "," }, "needs level file names")]
    [InlineData(new[] { "--operator-sheet" }, "needs a file path")]
    [InlineData(new[] { "--operator-sheet", "o.png", "--headless" }, "needs a window")]
    [InlineData(new[] { "--operator-sheet", "o.png", "--contact-sheet", "s.png" }, "give one a run")]
    [InlineData(new[] { "--operator-sheet", "o.png", "--tour" }, "--tour plays a level")]
    public void Contact_sheet_options_that_cannot_work_are_refused(string[] args, string message)
    {
        // A refused command line gives null options and a message; the message is matched in part,
        // so its other wording may change.
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_sheet_lists_campaign_then_sniper_then_the_arena_and_picks_named_files()
    {
        // A null selection means the whole catalogue.
        var all = ContactSheet.Levels(Ironvale.Level.Files.LevelCatalog.DefaultDirectory, null);
        Assert.Equal(31, all.Count);
        // Checks the first entry of each group: index 0 opens the campaign, 15 the sniper levels,
        // and 30 is the last of the 31.
        Assert.Equal(("fps-01.json", "sniper-01.json", "free-01.json"), (all[0].SourceName, all[15].SourceName, all[30].SourceName));
        // A 6 by 6 grid has 36 cells, so 31 tiles leave five empty; 5 by 6 would hold only 30.
        Assert.Equal((6, 6), ContactSheet.Grid(31));
        Assert.Equal((3, 1), ContactSheet.Grid(3));

        // One list covers four rules: the extension may be left out, spaces after a comma are
        // dropped, an unknown name is passed over, and the result keeps the order asked for, not
        // the catalogue's.
        var (options, _) = CommandLine.Parse(new[] { "--contact-sheet", "s.png", "--sheet-levels", "sniper-02, fps-10.json,nowhere" });
        var some = ContactSheet.Levels(Ironvale.Level.Files.LevelCatalog.DefaultDirectory, options!.SheetLevels);
        Assert.Equal(new[] { "sniper-02.json", "fps-10.json" }, some.Select(l => l.SourceName));
    }
}
