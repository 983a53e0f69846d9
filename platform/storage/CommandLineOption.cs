namespace Relay.Platform.Storage;

/// <summary>Reads "--name value" (or "--name=value") options and bare flags from the start-up arguments.</summary>
public static class CommandLineOption
{
    /// <summary>The value of the last occurrence of <paramref name="name"/>; null when absent or given without a value.</summary>
    public static string? Value(IReadOnlyList<string> args, string name)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (string.Equals(arg, name, StringComparison.Ordinal))
            {
                // A following option is not a value: "--data-dir --remote-config x" leaves data-dir unset.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    found = args[i + 1];
                    i++;
                }
            }
            else if (arg.Length > name.Length + 1
                && arg.StartsWith(name, StringComparison.Ordinal)
                && arg[name.Length] == '=')
            {
                found = arg.Substring(name.Length + 1);
            }
        }

        return string.IsNullOrEmpty(found) ? null : found;
    }

    /// <summary>True when the bare flag <paramref name="name"/> is present.</summary>
    public static bool IsSet(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (string.Equals(args[i], name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The option's value, else the environment variable's (empty counts as unset).</summary>
    public static string? ValueOrEnvironment(
        IReadOnlyList<string> args, string name, string variable, Func<string, string?>? getEnvironment = null)
    {
        var value = Value(args, name);
        if (value != null)
        {
            return value;
        }

        var env = (getEnvironment ?? Environment.GetEnvironmentVariable)(variable);
        return string.IsNullOrEmpty(env) ? null : env;
    }
}
