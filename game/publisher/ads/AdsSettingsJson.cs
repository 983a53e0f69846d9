/*
 * Turns the text of the advertisement settings into an AdsSettings in two stages. Parse first
 * judges the document as a whole, and a failure there gives AdsSettings.Empty. A Reader, which
 * carries the log and the origin for its messages, then reads one property after another, each
 * with its own fallback, so an error in one does not disturb the others. A property that is
 * missing takes its empty or default value without a log line. The three Is methods hold the text
 * formats that the Reader accepts.
 */
using System.Globalization;
using System.Text.Json;
using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>
/// Reads content/ads.json. A part that is wrong (a malformed ad unit, a token that is no token, a number of
/// the wrong kind) is left out with one log line and the rest is used; a file that is not JSON gives the
/// empty settings.
/// </summary>
internal static class AdsSettingsJson
{
    /// <summary>
    /// AdsSettings.Load compares the file's length with this before it reads the text; Parse does
    /// not check the size itself.
    /// </summary>
    public const int MaxBytes = 256 * 1024;
    private const int AdUnitLength = 32;
    private const int MaxTokenLength = 64;

    /// <summary>
    /// The origin only labels log lines; Load passes the file's path. Invalid JSON and a root that
    /// is not an object are both answered with a log line and the empty settings, not an exception.
    /// </summary>
    public static AdsSettings Parse(string json, Log log, string origin)
    {
        JsonDocument document;
        try
        {
            // Trailing commas and comments are allowed, so the file can be edited by hand. Nesting
            // deeper than 8 levels raises JsonException and so counts as invalid JSON.
            document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = 8,
            });
        }
        catch (JsonException e)
        {
            log.Error("Ads settings " + origin + ": not valid JSON (line " + ((e.LineNumber ?? 0) + 1) + "); advertisements have no ad units.");
            return AdsSettings.Empty;
        }

        // The elements are views into the document and cannot be read once it is disposed, so
        // everything the settings keep has to be taken out as strings, numbers and lists inside
        // this block.
        using (document)
        {
            var root = document.RootElement;
            // TryGetProperty throws on an element that is not an object, so this check must come
            // before the lookups below.
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error("Ads settings " + origin + ": not a JSON object; advertisements have no ad units.");
                return AdsSettings.Empty;
            }

            var reader = new Reader(log, origin);
            // Without "adUnits" this is a default element of kind Undefined, which AdUnits turns
            // into an empty list for each of the three formats.
            var units = root.TryGetProperty("adUnits", out var u) ? u : default;
            return new AdsSettings
            {
                BannerAdUnits = reader.AdUnits(units, "banner"),
                InterstitialAdUnits = reader.AdUnits(units, "interstitial"),
                RewardedVideoAdUnits = reader.AdUnits(units, "rewardedVideo"),
                AttributionTokens = reader.Tokens(root),
                StoreLink = reader.Link(root),
                Mediation = reader.Mediation(root),
            };
        }
    }

    /// <summary>
    /// Upper-case digits are refused: 32 characters of 0-9 and a-f pass, but the same text with a
    /// single 'A' does not.
    /// </summary>
    internal static bool IsAdUnit(string text)
    {
        if (text.Length != AdUnitLength)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Accepts 1 to 64 ASCII letters and digits; the empty text fails, as do spaces, dashes and
    /// accented letters.
    /// </summary>
    internal static bool IsToken(string text)
    {
        if (text.Length == 0 || text.Length > MaxTokenLength)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    internal static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private readonly struct Reader(Log log, string origin)
    {
        /// <summary>
        /// Keeps the order of the file, because an ad slot asks its units in list order. The kind
        /// is tested before TryGetProperty, which would throw on the Undefined element of a missing
        /// "adUnits".
        /// </summary>
        public IReadOnlyList<string> AdUnits(JsonElement units, string format)
        {
            var list = new List<string>();
            if (units.ValueKind != JsonValueKind.Object || !units.TryGetProperty(format, out var array))
            {
                return list;
            }

            if (array.ValueKind != JsonValueKind.Array)
            {
                Bad("adUnits." + format, "is not a list of ad units");
                return list;
            }

            foreach (var item in array.EnumerateArray())
            {
                // An entry that is not a string is judged by its raw JSON text, so the log line
                // can show what stood there: null is reported as "null".
                var text = item.ValueKind == JsonValueKind.String ? item.GetString() ?? "" : item.GetRawText();
                if (!IsAdUnit(text))
                {
                    Bad("adUnits." + format, "entry \"" + text + "\" is not 32 lower-case hexadecimal digits; left out");
                }
                else if (!list.Contains(text))
                {
                    // A repeated unit keeps its first place and is dropped without a log line.
                    list.Add(text);
                }
            }

            return list;
        }

        public IReadOnlyDictionary<int, string> Tokens(JsonElement root)
        {
            var tokens = new Dictionary<int, string>();
            if (!root.TryGetProperty("attributionTokens", out var obj))
            {
                return tokens;
            }

            if (obj.ValueKind != JsonValueKind.Object)
            {
                Bad("attributionTokens", "is not an object of level to token");
                return tokens;
            }

            foreach (var pair in obj.EnumerateObject())
            {
                var token = JsonValues.TextOrEmpty(pair.Value);
                // NumberStyles.None takes bare digits only, so "12" is level 12, while "-3", "+3",
                // " 3" and a number too large for an int are refused.
                if (!int.TryParse(pair.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                {
                    Bad("attributionTokens", "key \"" + pair.Name + "\" is not a level number; left out");
                }
                else if (!IsToken(token))
                {
                    Bad("attributionTokens." + pair.Name, "is not a token of letters and digits; left out");
                }
                else
                {
                    // Assigning instead of adding lets a repeated level replace the earlier one;
                    // "7" and "07" are the same level, and the later token stays.
                    tokens[level] = token;
                }
            }

            return tokens;
        }

        /// <summary>
        /// A missing link and a refused one both give the empty text, but only the refused one is
        /// logged.
        /// </summary>
        public string Link(JsonElement root)
        {
            if (!root.TryGetProperty("storeLink", out var value))
            {
                return "";
            }

            var text = JsonValues.TextOrEmpty(value);
            if (!IsWebAddress(text))
            {
                Bad("storeLink", "is not an http(s) address; the store cannot be opened");
                return "";
            }

            return text;
        }

        /// <summary>
        /// Each field falls back to its own default, so one bad number leaves the other values of
        /// the file in use.
        /// </summary>
        public MediationSettings Mediation(JsonElement root)
        {
            var defaults = new MediationSettings();
            if (!root.TryGetProperty("mediation", out var m))
            {
                return defaults;
            }

            if (m.ValueKind != JsonValueKind.Object)
            {
                Bad("mediation", "is not an object; its defaults are used");
                return defaults;
            }

            return new MediationSettings
            {
                InitDelaySeconds = Seconds(m, "initDelaySeconds", defaults.InitDelaySeconds),
                LoadDelaySeconds = Seconds(m, "loadDelaySeconds", defaults.LoadDelaySeconds),
                FillRate = Rate(m, "fillRate", defaults.FillRate),
                FailureRate = Rate(m, "failureRate", defaults.FailureRate),
                HangRate = Rate(m, "hangRate", defaults.HangRate),
                RetryDelaysSeconds = Delays(m, "retryDelaysSeconds", defaults.RetryDelaysSeconds),
                InterstitialSeconds = Seconds(m, "interstitialSeconds", defaults.InterstitialSeconds),
                RewardedSeconds = Seconds(m, "rewardedSeconds", defaults.RewardedSeconds),
                AnswerTimeoutSeconds = Seconds(m, "answerTimeoutSeconds", defaults.AnswerTimeoutSeconds),
            };
        }

        /// <summary>
        /// Zero is allowed and means no wait; only a negative number is replaced by the default.
        /// </summary>
        private float Seconds(JsonElement m, string key, float def)
        {
            var value = Number(m, key, def);
            if (value < 0f)
            {
                Bad("mediation." + key, "is negative; " + def.ToString(CultureInfo.InvariantCulture) + " is used");
                return def;
            }

            return value;
        }

        /// <summary>
        /// Both ends are valid: AdSlot.Draw treats 0 as never and 1 as always. A percentage such as
        /// 80 is outside the range and gives the default.
        /// </summary>
        private float Rate(JsonElement m, string key, float def)
        {
            var value = Number(m, key, def);
            if (value is < 0f or > 1f)
            {
                Bad("mediation." + key, "is outside 0..1; " + def.ToString(CultureInfo.InvariantCulture) + " is used");
                return def;
            }

            return value;
        }

        /// <summary>
        /// The list is taken whole or not at all, since dropping one entry would shift the later
        /// back-off steps to other rounds.
        /// </summary>
        private IReadOnlyList<float> Delays(JsonElement m, string key, IReadOnlyList<float> def)
        {
            if (!m.TryGetProperty(key, out var array))
            {
                return def;
            }

            var list = new List<float>();
            if (array.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in array.EnumerateArray())
                {
                    if (!JsonValues.TryFloat(item, out var s) || s < 0f)
                    {
                        // Emptying the list sends the bad entry to the check below: [2, 4, -1]
                        // collects 2 and 4, then clears them and ends with the default list.
                        list.Clear();
                        break;
                    }

                    list.Add(s);
                }
            }

            // Reached by a value that is not an array, by an array with a bad entry and by an
            // empty array.
            if (list.Count == 0)
            {
                Bad("mediation." + key, "is not a list of seconds; the default back-off is used");
                return def;
            }

            return list;
        }

        /// <summary>
        /// A missing key gives the default silently, a value of the wrong kind gives it with a log
        /// line. The range is left to Seconds and Rate, which check what comes back.
        /// </summary>
        private float Number(JsonElement m, string key, float def)
        {
            if (!m.TryGetProperty(key, out var value))
            {
                return def;
            }

            if (!JsonValues.TryFloat(value, out var number))
            {
                Bad("mediation." + key, "is not a number; " + def.ToString(CultureInfo.InvariantCulture) + " is used");
                return def;
            }

            return number;
        }

        private void Bad(string path, string why) => log.Error("Ads settings " + origin + ": " + path + " " + why + ".");
    }
}
