// The executable's options.
using System.Globalization;
using System.Reflection;
using Quillix.Engine;
using Quillix.Engine.RaylibBackend;

namespace Quillix.Desktop;

/// <summary>
/// Turns the command line into an immutable record of options, and acts on none of them. Parse
/// seeds the record from two environment variables, then folds the arguments over it from left to
/// right, each one producing a changed copy. A repeated option therefore replaces its earlier
/// value, while taps, holds and keys add up. The private helpers each check one kind of value and
/// throw ArgumentException with a message for the user, so a caller gets either a complete record
/// or an error.
/// </summary>
internal sealed record CommandLine
{
    /// <summary>
    /// Null means the option was absent, which is what DataDirectory.Resolve needs to see before it
    /// turns to the environment; ParseFolder refuses a blank text, so blank never stands for
    /// absent.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null for no limit. Zero is a legal value and differs from null, so test for null rather than
    /// for a positive number.
    /// </summary>
    public double? ExitAfterSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Gallery { get; init; }
    /// <summary>
    /// Set by --puzzle and also by --solution, so the later of the two decides the number;
    /// SolutionPreview stays on once --solution has been seen.
    /// </summary>
    public int? PreviewPuzzle { get; init; }
    public bool Play { get; init; }
    public bool CalculatorPreview { get; init; }
    /// <summary>A dialog opened on the home screen once it has arrived (a looking aid).</summary>
    public Quillix.Game.DialogType? OpenDialog { get; init; }
    /// <summary>The weekly board's screens show a made-up week (a looking aid); 0 for none.</summary>
    public int LeaderboardSampleRank { get; init; }
    /// <summary>With <see cref="PreviewPuzzle"/>: its worked solution open over it.</summary>
    public bool SolutionPreview { get; init; }
    /// <summary>The text size to start with, in percent (kept as the setting is).</summary>
    public int? TextSize { get; init; }
    /// <summary>
    /// Only a flag: Parse carries on after --help or --version, so a bad option further along still
    /// throws.
    /// </summary>
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>Show this reminder's notification and exit, without a window.</summary>
    public int? NotifyId { get; init; }
    /// <summary>The content server's folder address; null for none (the shipped content only).</summary>
    public string? ContentUrl { get; init; }
    /// <summary>Where the remote settings are fetched; null for none (the stored values only).</summary>
    public string? RemoteSettingsUrl { get; init; }
    /// <summary>The backend's address; null starts the embedded one.</summary>
    public string? BackendUrl { get; init; }
    /// <summary>An invite code or link this start arrived with.</summary>
    public string? InviteCode { get; init; }

    /// <summary>
    /// Parse reads both variables before it looks at the arguments, so the matching option
    /// overrides them.
    /// </summary>
    public const string ContentUrlVariable = "QUILLIX_CONTENT_URL";
    public const string RemoteSettingsUrlVariable = "QUILLIX_REMOTE_SETTINGS_URL";
    /// <summary>Whether --size chose the window's size (else the size kept from the last run is used).</summary>
    public bool SizeGiven { get; init; }
    /// <summary>
    /// These defaults stand until --size replaces both together; ParseSize keeps given values
    /// within 100 to 8000.
    /// </summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>
    /// Taps and holds in the order they were typed, not sorted by time: "--tap 1,1@5 --tap 2,2@3"
    /// keeps the touch at 5 s first.
    /// </summary>
    public IReadOnlyList<ScriptedTouch> Script { get; init; } = [];
    public IReadOnlyList<ScriptedKey> Keys { get; init; } = [];

    /// <summary>
    /// The limits and defaults in this text are typed by hand (86400 seconds, 540x960, 100 to 8000,
    /// rank 37, the text sizes, the key names). Nothing ties them to the code, so change them here
    /// whenever the property, constant or helper behind them changes.
    /// </summary>
    public const string Usage = """
        Usage: Quillix [options]
          --data-dir DIR        keep saves and settings in DIR (else $QUILLIX_DATA_DIR, else $XDG_DATA_HOME/quillix)
          --exit-after SECONDS  quit after that much game time (at most 86400)
          --screenshot FILE     write a PNG of the window just before quitting (with --exit-after)
          --size WxH            window size in pixels (default 540x960, 100 to 8000 each; held to the screen)
          --tap X,Y@SECONDS     press at reference point X,Y (1080x1920, y up) at that game time, briefly
          --hold X,Y@SECONDS    press there from that time until quitting
          --keys KEYS@SECONDS   type digits and named keys (enter, backspace, delete, escape, tab, space, up, down,
                                left, right, f11; shift+KEY holds Shift with it; joined by +) from that time
          --content-url URL     the content server's folder address (else $QUILLIX_CONTENT_URL; none: shipped content)
          --remote-settings-url URL
                                where the remote settings are fetched (else $QUILLIX_REMOTE_SETTINGS_URL)
          --backend-url URL     the backend server (none: the game starts its own on 127.0.0.1)
          --invite CODE         start as invited by CODE (the inviter's id, or his whole invite link)
          --gallery             show the widget gallery instead of the game
          --puzzle N            show puzzle number N of the catalogue on its answer pad
          --play                from the boot splash straight to the puzzle screen at the active cursor
                                (with no option the game boots into the home screen)
          --calculator          show the calculator panel on its own
          --dialog KIND         open dialog KIND (DailyPuzzle, Seasonal, Mission ...) on the home screen
          --solution N          show the worked solution of puzzle N over it
          --leaderboard-sample [RANK]
                                the leaderboard opens on a made-up week, the player at RANK (default 37)
          --text-size PERCENT   start with text size 100, 125 or 150 (kept, as the setting is)
          --notify ID           show reminder ID's notification and exit (what a reminder's timer runs)
          --version             print the version and exit
          --help                show this text and exit

        Exit status: 0 done, 64 a bad option or an unusable data folder, 75 another copy runs on the data folder.
        """;

    /// <summary>"Quillix 1.2.3": the build's version, without the source revision the build appends.</summary>
    public static string VersionText()
    {
        // The informational version may carry a "+" suffix: "1.2.3+abc" has its plus at index 5,
        // so the slice below keeps "1.2.3". An assembly without the attribute yields "Quillix 0".
        var version = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return "Quillix " + (plus < 0 ? version : version[..plus]);
    }

    /// <summary>
    /// Parses the arguments; a bad one is an error with a message, never a silent default. The two server
    /// addresses fall back to their environment variables (<paramref name="environment"/>, the process's by
    /// default); a bad address there is an error too.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // The variables are validated here, ahead of the loop, so a malformed address in one of
        // them throws even if an option would have replaced it.
        var result = new CommandLine
        {
            ContentUrl = FromEnvironment(environment, ContentUrlVariable),
            RemoteSettingsUrl = FromEnvironment(environment, RemoteSettingsUrlVariable),
        };
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the current option and moves the loop's own index onto it,
            // so the loop's increment then steps past it. Call it once per option, since a second
            // call would swallow another argument. The text is not inspected: "--screenshot
            // --gallery" makes "--gallery" the file name.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            // Only the matching arm is evaluated, so Value() consumes an argument just for options
            // that need one. --leaderboard-sample fills OpenDialog only if it is still null, so an
            // earlier --dialog is kept and a later one replaces it. --tap passes a duration of 0.1
            // and --hold passes null, meaning no end.
            result = a switch
            {
                "--data-dir" => result with { DataDir = ParseFolder(a, Value()) },
                "--exit-after" => result with { ExitAfterSeconds = ParseSeconds(Value()) },
                "--screenshot" => result with { ScreenshotPath = Value() },
                "--gallery" => result with { Gallery = true },
                "--content-url" => result with { ContentUrl = ParseAddress(a, Value()) },
                "--remote-settings-url" => result with { RemoteSettingsUrl = ParseAddress(a, Value()) },
                "--backend-url" => result with { BackendUrl = ParseAddress(a, Value()) },
                "--invite" => result with { InviteCode = ParseInvite(Value()) },
                "--puzzle" => result with { PreviewPuzzle = ParsePuzzle(Value()) },
                "--play" => result with { Play = true },
                "--calculator" => result with { CalculatorPreview = true },
                "--dialog" => result with { OpenDialog = ParseDialog(Value()) },
                "--leaderboard-sample" => result with { LeaderboardSampleRank = SampleRank(args, ref i), OpenDialog = result.OpenDialog ?? Quillix.Game.DialogType.CustomLeaderboard },
                "--text-size" => result with { TextSize = ParseTextSize(Value()) },
                "--solution" => result with { PreviewPuzzle = ParsePuzzle(Value()), SolutionPreview = true },
                "--tap" => result with { Script = [.. result.Script, ParseTouch(a, Value(), 0.1)] },
                "--hold" => result with { Script = [.. result.Script, ParseTouch(a, Value(), null)] },
                "--keys" => result with { Keys = [.. result.Keys, .. ParseKeys(Value())] },
                "--size" => ParseSize(result, Value()),
                "--notify" => result with { NotifyId = ParseReminderId(Value()) },
                "--help" or "-h" => result with { Help = true },
                "--version" => result with { Version = true },
                _ => throw new ArgumentException($"Unknown option '{a}'"),
            };
        }
        return result;
    }

    /// <summary>
    /// A blank variable counts as unset, unlike a blank option value, which is an error. The "$"
    /// put before the name makes ParseAddress's message point at the variable instead of an option.
    /// </summary>
    private static string? FromEnvironment(Func<string, string?> environment, string name)
    {
        var value = environment(name);
        return string.IsNullOrWhiteSpace(value) ? null : ParseAddress("$" + name, value);
    }

    /// <summary>An absolute http or https address, as given.</summary>
    private static string ParseAddress(string option, string text)
    {
        var trimmed = text.Trim();
        return Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? trimmed
            : throw new ArgumentException($"{option} takes an http or https address, not '{text}'");
    }

    // The code is judged in the game; here only that there is one, of a sane length.
    private static string ParseInvite(string text) =>
        text.Trim() is { Length: > 0 and <= 2000 } code ? code : throw new ArgumentException("--invite takes an invite code or link");

    /// <summary>
    /// Enum.TryParse also accepts numbers, so IsDefined drops undefined values and the digit test
    /// refuses "3" even where 3 is a defined kind. The order matters: a blank text fails TryParse
    /// first, so the [0] index is never reached with nothing to read.
    /// </summary>
    private static Quillix.Game.DialogType ParseDialog(string text) =>
        Enum.TryParse<Quillix.Game.DialogType>(text, ignoreCase: true, out var kind) && Enum.IsDefined(kind) && !char.IsDigit(text.Trim()[0])
            ? kind
            : throw new ArgumentException($"--dialog takes a dialog kind such as DailyPuzzle, not '{text}'");

    // The rank is optional: a following number, else 37 (outside the top 20).
    private static int SampleRank(IReadOnlyList<string> args, ref int i)
    {
        // Looks ahead without consuming. NumberStyles.None accepts bare digits only, so in
        // "--leaderboard-sample --play" the next argument is left for the loop to read as an
        // option.
        if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var rank))
        {
            // Consumed before the range check, so args[i] in the message is the rank itself: "0"
            // and "1001" are reported as bad ranks, not as unknown options.
            i++;
            return rank is >= 1 and <= 1000 ? rank : throw new ArgumentException($"--leaderboard-sample takes a rank of 1 to 1000, not '{args[i]}'");
        }
        return 37;
    }

    /// <summary>
    /// Accepts "125" and "125%" alike. The size must be a member of the accessibility setting's own
    /// list, which also supplies the message, so a size added there is accepted here at once.
    /// </summary>
    private static int ParseTextSize(string text) =>
        int.TryParse(text.Trim().TrimEnd('%'), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && KORVANE.THEMES.Accessibility.TextSizes.Contains(p)
            ? p
            : throw new ArgumentException($"--text-size takes {string.Join(", ", KORVANE.THEMES.Accessibility.TextSizes)}, not '{text}'");

    /// <summary>Longest <c>--exit-after</c>: a day of game time.</summary>
    public const double MaxExitAfterSeconds = 24 * 60 * 60;

    /// <summary>
    /// Fractions and exponents are fine, so "1e3" is 1000. The range test also turns away "NaN",
    /// for which both comparisons are false, and infinity, which exceeds the maximum.
    /// </summary>
    private static double ParseSeconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= MaxExitAfterSeconds
            ? s
            : throw new ArgumentException($"--exit-after takes a number of seconds from 0 to {MaxExitAfterSeconds}, not '{text}'");

    // A blank folder would quietly become the player's real profile.
    private static string ParseFolder(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new ArgumentException($"{option} takes a folder, not an empty text") : text;

    /// <summary>"14+enter@2": the digits 1 and 4, then Enter, from 2 s of game time.</summary>
    private static IEnumerable<ScriptedKey> ParseKeys(string text)
    {
        // There must be exactly one "@", and the time after it is shared by all the keys of this
        // option.
        var at = text.Split('@');
        if (at.Length != 2 || !double.TryParse(at[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0)
            throw new ArgumentException($"--keys takes KEYS@SECONDS, not '{text}'");
        var keys = new List<ScriptedKey>();
        // Holds a "shift" that is waiting for its key. It covers the next named key only:
        // "shift+tab+enter@1" gives Tab with Shift, then Enter without.
        var shift = false;
        // Empty pieces are dropped, so "1++2" reads the same as "1+2".
        foreach (var part in at[0].Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = part.ToLowerInvariant();
            if (name == "shift")
            {
                shift = true;
                continue;
            }
            (KeyCode Key, char? Typed)? named = name switch
            {
                "enter" => (KeyCode.Return, null),
                "backspace" => (KeyCode.Backspace, null),
                "delete" => (KeyCode.Delete, null),
                "escape" => (KeyCode.Escape, null),
                "tab" => (KeyCode.Tab, null),
                "space" => (KeyCode.Space, ' '),
                "up" => (KeyCode.UpArrow, null),
                "down" => (KeyCode.DownArrow, null),
                "left" => (KeyCode.LeftArrow, null),
                "right" => (KeyCode.RightArrow, null),
                "f11" => (KeyCode.F11, null),
                _ => null,
            };
            // A null here means the part is no named key and must be a run of digits. Typed is the
            // character the key enters, which among the named keys only space has.
            if (named is { } k)
            {
                keys.Add(new ScriptedKey(k.Key, k.Typed, t, shift));
                shift = false;
                continue;
            }
            // Digits do not take Shift, so "shift+5" is refused here instead of losing the Shift
            // unnoticed.
            if (shift) throw new ArgumentException($"--keys: shift goes with a named key, not '{part}'");
            foreach (var c in part)
            {
                // Each character is checked before the arithmetic below, which holds only for '0'
                // to '9'.
                if (!char.IsAsciiDigit(c)) throw new ArgumentException($"--keys knows digits and enter, backspace, delete, escape, tab, space, up, down, left, right, f11 and shift+KEY, not '{part}'");
                // Relies on the digit key codes being consecutive from Alpha0: '4' - '0' is 4,
                // giving Alpha0 + 4. "14" thus becomes two keystrokes, in order and with the same
                // time.
                keys.Add(new ScriptedKey(KeyCode.Alpha0 + (c - '0'), c, t));
            }
        }
        // The loop ended with a Shift still waiting, as in "tab+shift@1".
        if (shift) throw new ArgumentException("--keys: shift needs a key after it, as in shift+tab");
        return keys;
    }

    /// <summary>
    /// Serves --puzzle and --solution. Signs, spaces and numbers too large for an int fail to
    /// parse; whether the catalogue has that puzzle is not checked here.
    /// </summary>
    private static int ParsePuzzle(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new ArgumentException($"--puzzle takes a puzzle number from 1, not '{text}'");

    /// <summary>
    /// Zero is a valid id. No range test is needed because NumberStyles.None admits no minus sign.
    /// </summary>
    private static int ParseReminderId(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            ? id
            : throw new ArgumentException($"--notify takes a reminder id (a whole number from 0), not '{text}'");

    private static ScriptedTouch ParseTouch(string option, string text, double? duration)
    {
        var at = text.Split('@');
        var xy = at[0].Split(',');
        // The length tests come first because the && chain then guards the indexing of xy[1] and
        // at[1].
        if (at.Length == 2 && xy.Length == 2
            && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && double.TryParse(at[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t >= 0)
            return new ScriptedTouch(new System.Numerics.Vector2(x, y), t, duration);
        throw new ArgumentException($"{option} takes X,Y@SECONDS, not '{text}'");
    }

    /// <summary>
    /// Takes the whole record because width, height and SizeGiven have to change together.
    /// "800x600" and "800X600" are equal; "99x600" fails the lower bound.
    /// </summary>
    private static CommandLine ParseSize(CommandLine c, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 100 and <= 8000 && h is >= 100 and <= 8000)
            return c with { Width = w, Height = h, SizeGiven = true };
        throw new ArgumentException($"--size takes WIDTHxHEIGHT, not '{text}'");
    }
}
