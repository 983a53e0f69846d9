using System.Diagnostics;
using Relay.Window;

namespace Relay.Tests.Audio;

/// <summary>
/// A test that plays through a real sound server and records it: skipped, with the reason, where no
/// server, recorder, measuring tool or display can be had.
/// </summary>
public class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
        : this(ownServer: false)
    {
    }

    /// <summary>With <paramref name="ownServer"/>, the test starts a server of its own, so only the program is needed.</summary>
    protected SoundServerFactAttribute(bool ownServer)
    {
        Skip = Missing(ownServer);
    }

    internal static bool OnPath(string tool)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, tool)))
            {
                return true;
            }
        }

        return false;
    }

    private static string? Missing(bool ownServer)
    {
        foreach (var tool in ownServer ? new[] { "pulseaudio", "pactl" } : new[] { "pactl", "parec", "sox" })
        {
            if (!OnPath(tool))
            {
                return $"No {tool}: apt-get install pulseaudio pulseaudio-utils sox, and start a server (.ci/run does).";
            }
        }

        if (!WindowHost.DisplayAvailable && !OnPath("Xvfb"))
        {
            return "No display: DISPLAY is not set and Xvfb is not installed.";
        }

        if (ownServer)
        {
            return null;
        }

        return ServerAnswers() ? null : "No sound server answers (pactl info failed); .ci/run starts PulseAudio with a null sink.";
    }

    private static bool ServerAnswers()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.StandardOutput.ReadToEnd();
            return p.WaitForExit(5000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A test that starts a sound server of its own: skipped where the server program or a display is missing.</summary>
public sealed class OwnSoundServerFactAttribute : SoundServerFactAttribute
{
    public OwnSoundServerFactAttribute()
        : base(ownServer: true)
    {
    }
}
