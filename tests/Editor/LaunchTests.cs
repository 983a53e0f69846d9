/*
 * Checks how the command line asks for the editor, and which level ID it yields in the separate,
 * joined and missing forms.
 */
using LevelEditor;
using Relay.Platform;

namespace Relay.Tests.Editor;

public class LaunchTests
{
    [Theory]
    [InlineData(new[] { "--editor" }, true, null)]
    [InlineData(new[] { "--editor", "12" }, true, 12)]
    [InlineData(new[] { "--editor=7", "--seed", "3" }, true, 7)]
    [InlineData(new[] { "--editor", "--window", "1280x720" }, true, null)]
    [InlineData(new[] { "--editor", "twelve" }, true, null)]
    [InlineData(new[] { "--seed", "3" }, false, null)]
    public void The_editor_option_opens_the_editor_on_a_level_or_on_the_first(string[] args, bool requested, int? level)
    {
        var log = new Log();

        Assert.Equal(requested, EditorLaunch.Requested(args));
        Assert.Equal(level, EditorLaunch.LevelId(args, log));
        // A word that is no number still opens the editor, without a level, but logs an error.
        Assert.Equal(args.Contains("twelve"), log.Contains("not a level ID", LogLevel.Error));
    }
}
