/*
 * Checks how an option's value is chosen between the arguments and the environment, and that a
 * flag must match a whole argument.
 */
using Relay.Platform.Storage;

namespace Relay.Tests.Storage;

public class CommandLineOptionTests
{
    /// <summary>
    /// A repeated option takes its last value. A name with nothing after it, or with another option
    /// after it, has no value and falls back to the environment, where empty counts as unset.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--remote-config", "a.json" }, "env", "a.json")]
    [InlineData(new[] { "--remote-config=b.json" }, "env", "b.json")]
    [InlineData(new[] { "--remote-config", "a", "--remote-config", "c" }, null, "c")]
    [InlineData(new[] { "--remote-config" }, "env", "env")]
    [InlineData(new[] { "--remote-config", "--analytics-log" }, null, null)]
    [InlineData(new[] { "--remote-configx", "a" }, "", null)]
    public void OptionBeatsEnvironmentAndEmptyMeansUnset(string[] args, string? env, string? expected)
    {
        var value = CommandLineOption.ValueOrEnvironment(args, "--remote-config", "VAR", name => name == "VAR" ? env : null);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void FlagIsFoundOnlyAsAWholeArgument()
    {
        Assert.True(CommandLineOption.IsSet(["x", "--analytics-log"], "--analytics-log"));
        Assert.False(CommandLineOption.IsSet(["--analytics-logs"], "--analytics-log"));
    }
}
