/*
 * Starts the built game in a child process and checks its exit code and what it writes to the two
 * output streams. Start runs the program and returns a Run with both streams split into lines; the
 * tests vary the arguments, the environment or the folder the program runs from. The display test
 * puts a relay in front of a real X server and, when that server wants a cookie, uses CookieFor to
 * make one for the relay's name. Each test works in a temporary folder of its own, which also
 * takes the game's data.
 */
using System.Diagnostics;
using Relay.Tests.Storage;
using Relay.Window;

namespace Relay.Tests.App;

/// <summary>The game started as a player starts it, in its own process: a bad command line, no display or no content ends the start-up with one line and its exit code.</summary>
public class LaunchFaultTests
{
    /// <summary>
    /// The game's binaries and its content folder are expected beside the test binaries.
    /// </summary>
    private static readonly string ProgramFolder = AppContext.BaseDirectory;

    [Fact]
    public void A_refused_command_line_stops_before_anything_is_made()
    {
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");

        var run = Start(ProgramFolder, ["--headless", "--frames", "abc", "--data-dir", data]);

        Assert.Equal(2, run.ExitCode);
        // Assert.Single fails on no line as well as on two, and returns the one line for the
        // comparison.
        Assert.Equal("BalloonRelay: --frames 'abc' is not a whole number of at least 1.", Assert.Single(run.Errors));
        Assert.Empty(run.Output);
        // The data folder was named on the command line but must not exist, which shows that the
        // refusal came before any folder was made.
        Assert.False(Directory.Exists(data));
    }

    // Each row: DISPLAY (null: unset), a fragment of the one line.
    [Theory]
    [InlineData(":9731", "Cannot open the display ':9731' (no X server answers there)")]
    [InlineData(null, "DISPLAY is not set")]
    public void A_display_that_cannot_be_opened_gives_one_line_and_exit_code_1_not_a_crash(string? display, string says)
    {
        using var temp = new TempFolder();

        // A null value removes the variable from the child. WAYLAND_DISPLAY goes in both rows, so
        // the outcome rests on DISPLAY alone.
        var run = Start(ProgramFolder, ["--frames", "2", "--data-dir", temp.Path], new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(says, Assert.Single(run.Errors), StringComparison.Ordinal);
    }

    // The X server answers our own check, then turns the window library away: the library would crash the process.
    [Relay.Tests.Rendering.WindowFact]
    public async Task A_display_that_refuses_the_window_library_after_the_check_gives_one_line_not_a_crash()
    {
        using var session = XvfbSession.EnsureDisplay(out var reason);
        // A reason means there is no display to test with, and it becomes the failure text.
        Assert.True(reason == null, reason);
        var real = Environment.GetEnvironmentVariable("DISPLAY")!;
        using var temp = new TempFolder();
        // Declared last, so it is disposed first: the relay ends before the temporary folder and
        // the X session go.
        using var proxy = OneConnectionDisplay.Start(real);

        var environment = new Dictionary<string, string?> { ["DISPLAY"] = proxy.Display };
        if (CookieFor(real, proxy.Display, temp.Path) is { } authority)
        {
            // A display that asks for a cookie (as xvfb-run's does) wants it under the proxy's number too.
            environment["XAUTHORITY"] = authority;
        }

        var run = Start(ProgramFolder, ["--frames", "2", "--data-dir", temp.Path], environment);
        // Done ends when the relayed connection closes. Had the game never connected, the relay's
        // accept would time out after 60 seconds and this await would throw.
        await proxy.Done;

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("the window system did not start", Assert.Single(run.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_content_gives_one_line_and_exit_code_2()
    {
        using var temp = new TempFolder();
        var program = Path.Combine(temp.Path, "program");
        // The program runs from a copy, so content cannot be found beside it and the shared test
        // folder stays untouched.
        CopyProgramWithoutContent(program);

        var run = Start(program, ["--headless", "--frames", "2", "--data-dir", Path.Combine(temp.Path, "data")]);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("Content error: content/catalogue.json: file missing", Assert.Single(run.Errors));
    }

    [Fact]
    public void Saving_into_the_source_tree_outside_a_checkout_gives_one_line_and_exit_code_2()
    {
        using var temp = new TempFolder();
        var program = Path.Combine(temp.Path, "program");
        // The copy lies in a temporary folder, away from the source tree that --save-to-content
        // needs.
        CopyProgramWithoutContent(program);

        var run = Start(program, ["--editor", "--save-to-content", "--headless", "--data-dir", Path.Combine(temp.Path, "data")]);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("--save-to-content needs the game's source tree", Assert.Single(run.Errors), StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }

    [Fact]
    public void A_good_headless_start_says_how_many_user_levels_it_loaded()
    {
        using var temp = new TempFolder();
        var levels = Directory.CreateDirectory(Path.Combine(temp.Path, "levels")).FullName;
        // A level shipped with the game serves as the user's level, so its format is known to
        // load. It goes into the levels folder under the data folder given below.
        File.Copy(Path.Combine(ProgramFolder, "content", "levels", "level_02.json"), Path.Combine(levels, "mine.json"));

        var run = Start(ProgramFolder, ["--headless", "--frames", "2", "--data-dir", temp.Path]);

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        // Other output lines are allowed; one of them must give the count and the folder.
        Assert.Contains(run.Output, l => l.Contains($"1 user level from {levels}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Copies the binaries and the two JSON files the dotnet host reads at start, and leaves the
    /// content folder out. A new dependency of the game must be added to this list, or the copy
    /// fails to load it. File.Copy throws when the target exists, so the folder must be fresh.
    /// </summary>
    private static void CopyProgramWithoutContent(string target)
    {
        Directory.CreateDirectory(target);
        foreach (var name in new[]
        {
            "BalloonRelay.dll", "BalloonRelay.deps.json", "BalloonRelay.runtimeconfig.json", "Relay.Platform.dll", "Relay.Game.dll",
            "Relay.Window.dll", "Raylib-cs.dll", "System.CommandLine.dll",
        })
        {
            File.Copy(Path.Combine(ProgramFolder, name), Path.Combine(target, name));
        }
    }

    /// <summary>
    /// An authority file holding the real display's cookie under the proxy's display name, or null when the
    /// real display asks for none (or xauth is not there to copy it).
    /// </summary>
    private static string? CookieFor(string real, string proxy, string folder)
    {
        var authority = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(authority) || !File.Exists(authority))
        {
            return null;
        }

        try
        {
            var list = Xauth("-f", authority, "list", real);
            // An entry in the xauth list has three fields: display name, protocol name and key in
            // hex. Empty output gives null here, which the pattern below also turns away.
            var fields = list.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields is not { Length: 3 })
            {
                return null;
            }

            var copy = Path.Combine(folder, "proxy.xauth");
            // Starting from an empty file leaves the proxy's entry as the sole one.
            File.WriteAllBytes(copy, []);
            Xauth("-f", copy, "add", proxy, fields[1], fields[2]);
            return copy;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the xauth program cannot be found; the test then goes
            // on without a cookie.
            return null;
        }
    }

    private static string Xauth(params string[] args)
    {
        var info = new ProcessStartInfo("xauth") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        // Output is read to its end before the wait, because a child blocked on a full pipe would
        // never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(5000);
        return output;
    }

    /// <summary>
    /// Runs the game's DLL with the given arguments and waits for it to end. Entries in the
    /// environment argument override what the child inherits, and a null value removes the
    /// variable.
    /// </summary>
    private static Run Start(string folder, string[] args, Dictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The DLL's path must come first: the dotnet host takes it as the program and passes the
        // rest on to the game.
        info.ArgumentList.Add(Path.Combine(folder, "BalloonRelay.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The player's own settings never reach the child.
        info.Environment.Remove("BALLOON_RELAY_DATA");
        info.Environment.Remove("BALLOON_RELAY_REMOTE_CONFIG");
        info.Environment.Remove("BALLOON_RELAY_ANALYTICS_ENDPOINT");
        foreach (var (name, value) in environment ?? new())
        {
            if (value == null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        using var process = Process.Start(info)!;
        // With its input closed, a child that reads from it sees the end instead of waiting.
        process.StandardInput.Close();
        // Both streams are read while the child runs, since filling either pipe would stall it
        // until the timeout.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            Assert.Fail("the game did not stop within a minute");
        }

        // Result waits until each stream has ended, so lines written just before the exit are
        // included.
        return new Run(process.ExitCode, Lines(output.Result), Lines(errors.Result));
    }

    /// <summary>
    /// Trimming removes a carriage return and drops blank lines: "a\r\n\r\n" becomes the single
    /// line "a".
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private sealed record Run(int ExitCode, string[] Output, string[] Errors);
}
