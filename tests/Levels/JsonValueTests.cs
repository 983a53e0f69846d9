/*
 * Gives the same JSON texts to JsonFields.Float and AdsSettingsJson.Parse and checks that they
 * accept the same ones. They differ in how they refuse: the first throws a ContentError, the
 * second logs one error and keeps the default.
 */
using System.Globalization;
using System.Text.Json;
using QuorvelGames;
using Relay.Platform.Logging;

namespace Relay.Tests.Levels;

/// <summary>The strict content reader and the lenient advertisement settings take the same numbers.</summary>
public class JsonValueTests
{
    /// <summary>
    /// The limits are those of float: 3.5e38 lies just above its largest value and -1e39 below its
    /// lowest, so both are refused, while 1e-50 is merely too small and becomes 0.
    /// </summary>
    public static TheoryData<string, bool> Numbers => new()
    {
        { "0.25", true },
        { "3", true },
        { "1e-50", true }, // rounds to zero
        { "3.4028235E+38", true }, // float.MaxValue as it prints
        { "3.5e38", false },
        { "-1e39", false },
        { "\"2\"", false },
        { "true", false },
        { "[1]", false },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_is_a_number_to_both_readers(string json, bool accepted)
    {
        // Taken from fresh settings, so the test follows the default if it changes.
        var fallback = new MediationSettings().AnswerTimeoutSeconds;
        var expected = accepted ? float.Parse(json, CultureInfo.InvariantCulture) : fallback;

        using var document = JsonDocument.Parse("{\"v\":" + json + "}");
        var fields = new JsonFields(document.RootElement, "test.json", "");
        if (accepted)
        {
            Assert.Equal(expected, fields.Float("v"));
        }
        else
        {
            Assert.Contains("v: expected a number", Assert.Throws<ContentError>(() => fields.Float("v")).Message, StringComparison.Ordinal);
        }

        var log = new Log();
        var settings = AdsSettingsJson.Parse("{\"mediation\":{\"answerTimeoutSeconds\":" + json + "}}", log, "test");
        Assert.Equal(expected, settings.Mediation.AnswerTimeoutSeconds);
        Assert.Equal(accepted ? 0 : 1, log.ErrorCount);
    }
}
