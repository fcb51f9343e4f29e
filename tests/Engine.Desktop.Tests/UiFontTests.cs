/*
 * Checks which font file is chosen for the interface and which raster size its text is drawn from.
 * The selection test writes tiny files to a temporary folder and passes candidate paths in
 * differing orders; the machine test runs the real search; the size test chains the step lookup
 * with the step's pixel size.
 */
using Huntlands.Engine.Desktop;

namespace Huntlands.Engine.Desktop.Tests;

public sealed class UiFontTests
{
    [Fact]
    public void The_first_existing_font_file_of_a_readable_kind_is_taken_and_none_means_the_built_in_font()
    {
        string folder = Directory.CreateTempSubdirectory("huntlands-fonts").FullName;
        try
        {
            string collection = Write(folder, "Sans.ttc");
            string outline = Write(folder, "Sans.TTF");
            string open = Write(folder, "Other.otf");

            // Candidates are tried in order: null, empty and missing paths are passed over, the
            // existing .ttc is refused, and upper-case .TTF still counts.
            Assert.Equal(outline, SystemFont.FirstReadable([null, "", Path.Combine(folder, "missing.ttf"), collection, outline, open]));
            Assert.Equal(open, SystemFont.FirstReadable([open, outline]));
            Assert.Null(SystemFont.FirstReadable([collection, Path.Combine(folder, "gone.otf"), folder]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void This_machine_offers_a_sans_font_the_window_can_load()
    {
        // CI installs one; a desktop has one. Without it the text falls back to the blocky built-in font.
        string? found = SystemFont.Find();
        Assert.NotNull(found);
        Assert.True(File.Exists(found));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(10.5f)]
    [InlineData(16f)]
    [InlineData(24f)]
    [InlineData(33.3f)]
    [InlineData(72f)]
    [InlineData(180f)]
    public void Text_is_drawn_from_a_size_at_least_its_own_and_never_more_than_a_quarter_larger(float pixels)
    {
        int rasterised = RaylibText.StepPixels(RaylibText.StepFor(pixels));
        // Sizes under 10 count as 10, so 1 pixel must give 10 to 13.5, and 16 must give 16 to 21.
        Assert.InRange(rasterised, MathF.Max(10f, pixels), MathF.Max(10f, pixels) * 1.25f + 1f);
    }

    private static string Write(string folder, string name)
    {
        string path = Path.Combine(folder, name);
        // One zero byte is no real font, so the choice must rest on path and existence, not on
        // content.
        File.WriteAllBytes(path, [0]);
        return path;
    }
}
