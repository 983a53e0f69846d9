/*
 * Checks the typed reads of RemoteConfig: which stored texts count as a value, which give the
 * caller's default, and when a refused value is logged. The tables of cases run under a culture
 * set by CultureScope, so a read that followed the device's locale would give a different number.
 * With builds a configuration holding at most the key "k" for the plain reads; the range tests
 * pass a log as well and compare its lines. The last tests cover replacing the map, reads that
 * allocate nothing and the shared instance.
 */
using System.Globalization;
using QuorvelGames;
using Relay.Tests.Core;

namespace Relay.Tests.Publisher;

// Typed reads of the remote configuration, on a device whose locale writes decimals with a comma.
[Collection("Publisher")]
public class RemoteConfigReadTests
{
    /// <summary>
    /// Marks a case where the key is left out of the map, as distinct from a key stored with null.
    /// </summary>
    private const string Absent = "<absent>";

    /// <summary>
    /// Empty text is a stored value and is returned as it is; only null or a missing key gives the
    /// default.
    /// </summary>
    [Theory]
    [InlineData("top", "def", "top")]
    [InlineData("", "def", "")]
    [InlineData("A, B", "def", "A, B")]
    [InlineData(null, "def", "def")]
    [InlineData(Absent, "def", "def")]
    public void GetReturnsStoredTextElseDefault(string? stored, string def, string expected)
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal(expected, With(stored).Get("k", def));
    }

    /// <summary>
    /// Spaces, tabs and line ends around the number are ignored and a leading sign is allowed, so
    /// "\t-7\n" gives -7. Group separators, hex and a space after the sign are refused, and
    /// 2147483648, one more than an int can hold, gives the default instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData("5", 3, 5)]
    [InlineData(" 42 ", 3, 42)]
    [InlineData("\t-7\n", 3, -7)]
    [InlineData("+7", 3, 7)]
    [InlineData("3.5", 3, 3)]
    [InlineData("3,5", 3, 3)]
    [InlineData("1,000", 3, 3)]
    [InlineData("2147483648", 3, 3)]
    [InlineData("0x10", 3, 3)]
    [InlineData("", 3, 3)]
    [InlineData("- 1", 3, 3)]
    [InlineData(null, 3, 3)]
    [InlineData(Absent, 3, 3)]
    public void GetIntParsesDecimalIntegersOnly(string? stored, int def, int expected)
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal(expected, With(stored).GetInt("k", def));
    }

    /// <summary>
    /// A comma is never taken as a decimal or group sign: "0,5" gives the default 0, where a German
    /// parse would give 0.5. Exponents are allowed, so "-2.5e1" is -25, but "1e40" is beyond a
    /// float's range and gives the default, as do NaN and Infinity.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.6f, 0.5f)]
    [InlineData(" 0.5 ", 0.6f, 0.5f)]
    [InlineData("1,000.25", 0f, 0f)]
    [InlineData("0,5", 0f, 0f)]
    [InlineData("0,6", 0.6f, 0.6f)]
    [InlineData("-2.5e1", 0f, -25f)]
    [InlineData("+3", 0f, 3f)]
    [InlineData("12", 1f, 12f)]
    [InlineData("abc", 1f, 1f)]
    [InlineData("", 1f, 1f)]
    [InlineData("1e40", 1f, 1f)]
    [InlineData("NaN", 1f, 1f)]
    [InlineData("Infinity", 1f, 1f)]
    [InlineData(null, 1f, 1f)]
    [InlineData(Absent, 1f, 1f)]
    public void GetFloatUsesTheInvariantCultureWhateverTheLocale(string? stored, float def, float expected)
    {
        using var culture = new CultureScope("de-DE");
        // Makes sure the comma locale is really in force; under a culture with a decimal point the
        // cases would prove little.
        Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
        Assert.Equal(expected, With(stored).GetFloat("k", def));
    }

    /// <summary>
    /// Case and surrounding white space do not matter, but "0", "1" and "no" are not booleans: "0"
    /// with a default of true reads as true.
    /// </summary>
    [Theory]
    [InlineData("true", false, true)]
    [InlineData("False", true, false)]
    [InlineData(" TRUE\t", false, true)]
    [InlineData("0", true, true)]
    [InlineData("no", true, true)]
    [InlineData("1", false, false)]
    [InlineData("truex", false, false)]
    [InlineData("", true, true)]
    [InlineData(null, true, true)]
    [InlineData(Absent, false, false)]
    public void GetBoolAcceptsOnlyTrueAndFalse(string? stored, bool def, bool expected)
    {
        using var culture = new CultureScope("tr-TR");
        Assert.Equal(expected, With(stored).GetBool("k", def));
    }

    // Values that are not plain numbers or that plainly break the game read as the default, logged once per key.
    [Theory]
    [InlineData("second_place_reward_multiplier", "0,6", "float", TunableRange.NotNegative, 0.6f, 0.6f, "\"0,6\" is not a plain number; the default 0.6 is used.")]
    [InlineData("character_speed", "1,5", "float", TunableRange.Positive, 1f, 1f, "\"1,5\" is not a plain number; the default 1 is used.")]
    [InlineData("character_speed", "0", "float", TunableRange.Positive, 1f, 1f, "\"0\" is not above 0; the default 1 is used.")]
    [InlineData("character_speed", "1e-3", "float", TunableRange.Positive, 1f, 0.001f, null)]
    [InlineData("pace_on_thick_state", "-5", "float", TunableRange.Positive, 5f, 5f, "\"-5\" is not above 0; the default 5 is used.")]
    [InlineData("third_place_reward_multiplier", "-0.3", "float", TunableRange.NotNegative, 0.3f, 0.3f, "\"-0.3\" is below 0; the default 0.3 is used.")]
    [InlineData("third_place_reward_multiplier", "0", "float", TunableRange.NotNegative, 0.3f, 0f, null)]
    [InlineData("third_place_reward_multiplier", "2.5", "float", TunableRange.NotNegative, 0.3f, 2.5f, null)]
    [InlineData("left_right_speed", "NaN", "float", TunableRange.Positive, 12f, 12f, "\"NaN\" is not a plain number; the default 12 is used.")]
    [InlineData("left_right_speed", "", "float", TunableRange.Positive, 12f, 12f, "\"\" is not a plain number; the default 12 is used.")]
    [InlineData("endgame_coin_amount", "-5", "int", TunableRange.NotNegative, 5f, 5f, "\"-5\" is below 0; the default 5 is used.")]
    [InlineData("endgame_coin_amount", "1,000", "int", TunableRange.NotNegative, 5f, 5f, "\"1,000\" is not a whole number; the default 5 is used.")]
    [InlineData("endgame_coin_amount", "0", "int", TunableRange.NotNegative, 5f, 0f, null)]
    [InlineData("repeat_last_level", "999999", "int", TunableRange.NotNegative, 10f, 999999f, null)]
    [InlineData("some_offset", "-1", "int", TunableRange.Any, 30f, -1f, null)]
    [InlineData("claimx3_skip_interval", "3600", "float", TunableRange.Delay, 0f, 0f, "\"3600\" is not a wait of 0 to 60 seconds; the default 0 is used.")]
    [InlineData("failed_retry_interval", "60", "float", TunableRange.Delay, 0f, 60f, null)]
    [InlineData("show_ads", "yes", "bool", TunableRange.Any, 0f, 0f, "\"yes\" is not true or false; the default false is used.")]
    public void UnusableValuesReadAsTheDefaultWithOneLine(string key, string stored, string type, TunableRange range, float def, float expected, string? line)
    {
        using var culture = new CultureScope("de-DE");
        var config = new RemoteConfig();
        config.SetValues(new Dictionary<string, string?> { [key] = stored });
        var log = new Relay.Platform.Logging.Log();
        // Reads the same key three times, so a line logged on each read would show up as three.
        for (var i = 0; i < 3; i++)
        {
            // The table holds defaults and results as floats for all three types: an int default
            // is cast, and a bool stands as 1 or 0, so the "yes" case has the default false. Each
            // range keeps its own bounds: Positive refuses 0, NotNegative takes it, and Delay
            // takes 60 but refuses 3600.
            var read = type switch
            {
                "float" => config.GetFloat(key, def, range, log),
                "int" => config.GetInt(key, (int)def, range, log),
                _ => config.GetBool(key, def != 0f, log) ? 1f : 0f,
            };
            Assert.Equal(expected, read);
        }

        var lines = log.Snapshot();
        if (line == null)
        {
            // No expected line means the stored value was accepted, so nothing may be logged.
            Assert.Empty(lines);
        }
        else
        {
            // The whole text is compared, so the default must be written as 0.6 even though the
            // current locale would write 0,6.
            Assert.Equal("Tunable \"" + key + "\" = " + line, Assert.Single(lines).Text);
        }
    }

    [Fact]
    public void SetValuesReplacesTheWholeMapAndResetEmptiesIt()
    {
        var config = new RemoteConfig();
        var source = new Dictionary<string, string?> { ["a"] = "1", ["b"] = "2" };
        config.SetValues(source);
        source["a"] = "changed";
        // This map has no "a", so a merge with the earlier one would leave that key readable.
        config.SetValues(new Dictionary<string, string?> { ["b"] = "3" });

        Assert.Equal(-1, config.GetInt("a", -1));
        Assert.Equal(3, config.GetInt("b", -1));

        config.Reset();
        Assert.Equal(0, config.Count);
        Assert.Equal(-1, config.GetInt("b", -1));
    }

    // Steering reads its tunables every physics step.
    [Fact]
    public void ReadsDoNotAllocate()
    {
        var config = new RemoteConfig();
        // "bad" is refused on each read but logged only the first time, so later reads must find
        // it refused without building a message again.
        config.SetValues(new Dictionary<string, string?> { ["f"] = " 12.5 ", ["i"] = "-3", ["b"] = " False ", ["t"] = "top", ["bad"] = "1,5" });
        var log = new Relay.Platform.Logging.Log();
        var sum = 0f;
        var used = AllocationProbe.LeastOf(3, () =>
        {
            for (var i = 0; i < 1000; i++)
            {
                sum += config.GetFloat("f", 1f) + config.GetInt("i", 0) + (config.GetBool("b", true) ? 1 : 0)
                    + config.Get("t", "x").Length + config.GetFloat("missing", 0f) + config.GetFloat("bad", 0f, TunableRange.Positive, log);
            }
        });

        Assert.Equal(0, used);
        // Each pass adds 12.5 - 3 + 0 + 3 + 0 + 0 = 12.5, as the false value, the missing key and
        // the refused "1,5" add nothing. Three runs of 1000 passes give 37500, which a float holds
        // exactly, so plain equality will do.
        Assert.Equal(3 * 1000 * (12.5f - 3 + 3), sum);
    }

    [Fact]
    public void ProcessWideInstanceIsAlwaysThere()
    {
        // Every caller shares this one object, so a test that fills it has to reset it.
        Assert.Same(RemoteConfig.GetInstance(), RemoteConfig.GetInstance());
    }

    private static RemoteConfig With(string? stored)
    {
        var config = new RemoteConfig();
        var values = new Dictionary<string, string?>();
        if (stored != Absent)
        {
            // A null is stored under the key here, so the null cases test a present key without
            // text.
            values["k"] = stored;
        }

        config.SetValues(values);
        return config;
    }
}
