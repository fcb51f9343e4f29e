using Huntlands.Engine.Desktop;

namespace Huntlands.Engine.Desktop.Tests;

/// <summary>The window finds its event callbacks by name in the graphics library it ships with.</summary>
public sealed class ElfSymbolsTests
{
    private static readonly string[] Wanted =
        ["InitWindow", "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"];

    [Fact]
    public void The_shipped_linux_library_names_the_window_callbacks_it_needs()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), $"{path} is missing");

        var found = ElfSymbols.Read(File.ReadAllBytes(path), Wanted);

        // A library update that strips the table would quietly bring back lost quick clicks; this says so.
        Assert.Equal(Wanted.OrderBy(n => n), found.Keys.OrderBy(n => n));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        Assert.Equal(5, found.Values.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(4096)]
    public void A_short_damaged_or_foreign_file_gives_no_symbols_and_does_not_throw(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        if (length >= 6)
        {
            // A real header whose section table points past the end.
            bytes[0] = 0x7f;
            bytes[1] = (byte)'E';
            bytes[2] = (byte)'L';
            bytes[3] = (byte)'F';
            bytes[4] = 2;
            bytes[5] = 1;
        }

        Assert.Empty(ElfSymbols.Read(bytes, Wanted));
    }
}
