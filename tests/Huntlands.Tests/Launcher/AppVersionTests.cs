/*
 * Checks that --version is answered by the command line itself, without calling the launch
 * handler, and that Shorten trims a full commit id in a stamped version while leaving other
 * versions unchanged.
 */
using System.CommandLine;
using Huntlands.Launcher;

namespace Huntlands.Tests.Launcher;

public class AppVersionTests
{
    [Fact]
    public void Version_option_prints_the_name_and_version_and_starts_nothing()
    {
        bool started = false;
        var output = new StringWriter();
        // The handler returns 42, which would come back as the exit status if the game were
        // launched; status 0 and the unset flag together show that it was not called.
        int status = LaunchCommandLine.Create(_ =>
            {
                started = true;
                return 42;
            })
            .Parse(["--version"])
            .Invoke(new InvocationConfiguration { Output = output, Error = new StringWriter() });

        Assert.Equal(0, status);
        Assert.False(started);
        Assert.Equal($"Huntlands {AppVersion.Version}", output.ToString().Trim());
        // A build from the source tree is a development build, named by the commit it came from.
        Assert.Matches(@"^Huntlands \d+\.\d+\.\d+", output.ToString());
    }

    [Theory]
    [InlineData("0.0.0-dev+8e417371b3afa61e6df992762d7bfa118f9f691d", "0.0.0-dev+8e41737")]
    [InlineData("0.0.0-dev+8e41737", "0.0.0-dev+8e41737")]
    [InlineData("1.2.0", "1.2.0")]
    [InlineData("1.2.0+build.with.words.here", "1.2.0+build.with.words.here")]
    public void A_full_commit_id_is_cut_to_seven_characters(string stamped, string shown) =>
        Assert.Equal(shown, AppVersion.Shorten(stamped));
}
