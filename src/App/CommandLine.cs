/*
 * Turns the argument list into an immutable options record, or into one message saying why it
 * can't. Parse walks the arguments once, left to right, copying the record with one more property
 * set for each option, and returns at the first bad one. Rules that involve two options wait until
 * the walk is over. AppMain.Run parses before doing anything else: an error becomes exit code 2,
 * and otherwise the options choose between help, version, benchmark, replay and a normal run.
 */
using System.Globalization;
using Undercroft.Game.Level;

namespace Undercroft.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Parse sets this together with SceneName, so the two defaults must go on naming the same
    /// scene.
    /// </summary>
    public int SceneIndex { get; init; } = SceneIds.Menu;
    public string SceneName { get; init; } = "menu";
    /// <summary>Null: seed from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Null leaves the choice to DataDirectory.Resolve. AppMain.Play puts the resolved folder in a
    /// copy of the options before it creates the host.
    /// </summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>Null: run until the window closes (headless: <see cref="CommandLine.DefaultHeadlessFrames"/>).</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// A headless run has no window to capture, so it logs that the screenshot is skipped and
    /// carries on.
    /// </summary>
    public string? Screenshot { get; init; }
    /// <summary>
    /// Written after the run has ended and pending values are saved; a failed write turns the exit
    /// code into 1.
    /// </summary>
    public string? Report { get; init; }
    public string Controls { get; init; } = "pc";
    /// <summary>
    /// Run looks at this before Version and BenchRender, so help wins when several are given.
    /// </summary>
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>"uk" or "en"; null keeps the language of the settings.</summary>
    public string? Lang { get; init; }
    /// <summary>Key and pad presses at given frames (window runs, for screenshots of panels).</summary>
    public ScriptedPresses? Presses { get; init; }
    public bool BenchRender { get; init; }
    /// <summary>The game plays itself; the keyboard keeps only Escape (pause) and F11.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Echo the whole game log to the console (it always goes to the log file).</summary>
    public bool Verbose { get; init; }
    /// <summary>Record the run (frame times, input, state digests) to this file.</summary>
    public string? Record { get; init; }
    /// <summary>Replay this recording and check it against its digests.</summary>
    public string? Replay { get; init; }
    /// <summary>Seed from today's UTC date: the same run for everyone that day.</summary>
    public bool Daily { get; init; }
    /// <summary>With <see cref="Autoplay"/>: the bot never tops health up.</summary>
    public bool FairAutoplay { get; init; }
    /// <summary>Heroes on one screen: 1, or 2 for two players side by side.</summary>
    public int Players { get; init; } = 1;
}

/// <summary>
/// Parse fills exactly one of the two: Options on success, Error on failure. That is why a caller
/// may use Options without a null check once Ok is true.
/// </summary>
public sealed record ParseResult(AppOptions? Options, string? Error)
{
    public bool Ok => Options is not null;
}

public static class CommandLine
{
    /// <summary>
    /// At the headless frame time of 1/60 s this is 10 seconds of game time. A headless replay
    /// without --frames ignores it and runs to the end of its recording.
    /// </summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Scene words and the game's scenes they start.</summary>
    public static readonly IReadOnlyDictionary<string, int> Scenes = new Dictionary<string, int>
    {
        ["menu"] = SceneIds.Menu, ["dungeon"] = SceneIds.Dungeon, ["boss"] = SceneIds.BossFight, ["showcase"] = SceneIds.Showcase, ["hazards"] = SceneIds.Hazards,
        ["intro"] = SceneIds.Intro, ["outro"] = SceneIds.Outro,
    };

    /// <summary>
    /// Kept by hand: the scene words, the 1/60 s frame time and the exit codes repeat Scenes and
    /// constants in AppMain, so a change there needs one here too.
    /// </summary>
    public const string Usage = """
        usage: Undercroft [options]
          --scene menu|dungeon|boss|showcase|hazards|intro|outro
                                               start in that scene (default menu); hazards: the
                                               busiest room, staged; intro and outro play the
                                               opening and closing comics
          --seed N                             seed the random source (default: from the clock)
          --data-dir DIR                       per-user data directory
          --headless                           no window, no sound; fixed frame time 1/60 s
          --frames N                           stop after N frames
          --screenshot FILE                    save the last drawn frame as PNG (window mode)
          --report FILE                        write a JSON report at exit
          --controls pc|mobile                 keyboard and mouse, or on-screen sticks
          --autoplay [fair]                    the game plays itself (a demo bot; Escape pauses);
                                               fixed frame time, so --frames N repeats a moment;
                                               "fair": the bot never tops its health up
          --players 1|2                        heroes on one screen (default 1); with --autoplay
                                               the bot drives both, the second as a partner
          --record FILE                        record the run to FILE (input, frame times, checks)
          --replay FILE                        replay a recording (window or --headless); exit 3
                                               when the replay departs from it
          --daily                              seed from today's UTC date
          --bench-render                       draw-speed benchmark against a bare raylib loop
          --verbose                            echo the game log to the console
          --press F:KEY,...                    press keys or pad buttons (pad.A, pad.Start; pad1.Start
                                               for the pad of index 1) at frames; F-G:KEY holds
                                               it from frame F to G
          --lang uk|en                         the language of the game's texts (default: the settings', else uk)
          --version                            print the version
          --help                               show this text

        exit codes: 0 ran to the end; 1 a fault, or the report or screenshot could not be written;
          2 bad arguments; 3 a replay differs from its recording; 4 the data folder cannot be worked out
          or another running Undercroft uses it
        """;

    /// <summary>
    /// A repeated option overwrites the earlier one, so "--seed 1 --seed 2" gives 2. --help doesn't
    /// stop the walk: a bad argument after it still makes the whole parse fail.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits at the first '=' only, so "--data-dir=a=b" gives the value "a=b". The test
            // for more than 2 needs at least one letter of name after the dashes: "--=x" stays
            // whole and ends up as an unknown argument.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }

            bool flagAsValue = false;
            // Takes the text after '=' if there is any, otherwise the next argument, moving i past
            // it so the loop doesn't read it as an option. Call it once per option, since a second
            // call could swallow another argument. Only a double dash marks an option here, so
            // "--seed -5" works, and a value that starts with "--" can still be given after '='.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count) return null;
                // "--data-dir --headless" forgot the folder: the next option is not its value.
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal)) { flagAsValue = true; return null; }
                return args[++i];
            }
            // When Value refused an option it left i alone, so args[i + 1] is still that option
            // and the message can name it instead of the general one.
            ParseResult Fail(string message) =>
                CommandLine.Fail(flagAsValue ? $"{a} needs a value, not the option '{args[i + 1]}'" : message);

            switch (a)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--press":
                {
                    // A missing value is parsed as empty text, so it fails through the same check
                    // as a bad list.
                    var presses = ScriptedPresses.Parse(Value() ?? "", out var why);
                    if (presses is null || presses.All.Count == 0) return Fail(why ?? "--press needs FRAME:KEY items");
                    o = o with { Presses = presses };
                    break;
                }
                case "--lang":
                {
                    var v = Value()?.ToLowerInvariant();
                    if (v is not ("uk" or "en")) return Fail("--lang needs uk or en");
                    o = o with { Lang = v };
                    break;
                }
                case "--headless": o = o with { Headless = true }; break;
                case "--bench-render": o = o with { BenchRender = true }; break;
                case "--autoplay":
                {
                    // An optional mode: "--autoplay fair", "--autoplay=fair" or "--autoplay demo".
                    string? mode = inline ?? (i + 1 < args.Count && args[i + 1] is "fair" or "demo" ? args[++i] : null);
                    // Null is plain --autoplay. Case matters: "--autoplay=Fair" fails here, while
                    // in "--autoplay Fair" the word isn't taken as a mode and fails on the next
                    // turn as an unknown argument.
                    if (mode is not (null or "fair" or "demo")) return Fail("--autoplay takes fair or demo");
                    o = o with { Autoplay = true, FairAutoplay = mode == "fair" };
                    // The value has been used; left set, it would trip the "takes no value" check
                    // below the switch.
                    inline = null;
                    break;
                }
                case "--daily": o = o with { Daily = true }; break;
                case "--record" or "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a file name");
                    o = a == "--record" ? o with { Record = v } : o with { Replay = v };
                    break;
                }
                case "--verbose": o = o with { Verbose = true }; break;
                case "--scene":
                {
                    var v = Value();
                    if (v is null || !Scenes.TryGetValue(v.ToLowerInvariant(), out int idx)) return Fail($"--scene needs one of {string.Join(", ", Scenes.Keys)}");
                    o = o with { SceneIndex = idx, SceneName = v.ToLowerInvariant() };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // A missing value, or a number outside the int range, fails here too; negative
                    // seeds are accepted.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) return Fail("--seed needs a whole number");
                    o = o with { Seed = seed };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None allows digits only, so signs and spaces are refused, and n
                    // < 1 then rules out 0.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return Fail("--frames needs a positive whole number");
                    o = o with { Frames = n };
                    break;
                }
                case "--data-dir" or "--screenshot" or "--report":
                {
                    var v = Value();
                    // Catches an empty value as well, as in "--report=".
                    if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs {(a == "--data-dir" ? "a folder" : "a file name")}");
                    o = a switch
                    {
                        "--data-dir" => o with { DataDir = v },
                        "--screenshot" => o with { Screenshot = v },
                        _ => o with { Report = v },
                    };
                    break;
                }
                case "--players":
                {
                    var v = Value();
                    if (v is not ("1" or "2")) return Fail("--players needs 1 or 2");
                    o = o with { Players = v == "2" ? 2 : 1 };
                    break;
                }
                case "--controls":
                {
                    var v = Value()?.ToLowerInvariant();
                    if (v is not ("pc" or "mobile")) return Fail("--controls needs pc or mobile");
                    o = o with { Controls = v };
                    break;
                }
                default:
                    // Quotes the argument as typed, since a has lost any "=value" part by now.
                    return Fail($"unknown argument '{args[i]}'");
            }
            // Without this, "--headless=no" would quietly turn headless on. A new option that
            // doesn't call Value belongs in this list.
            if (inline is not null && a is "--help" or "-h" or "--version" or "--headless" or "--bench-render" or "--autoplay" or "--verbose" or "--daily")
                return Fail($"{a} takes no value");
        }
        // Checked after the loop because the two options may come in either order. Fail is the
        // class's own method here, as the local one exists only inside the loop.
        if (o.Record is not null && o.Replay is not null) return Fail("--record and --replay cannot be used together");
        if (o.Daily && o.Seed is not null) return Fail("--daily and --seed cannot be used together");
        return new ParseResult(o, null);
    }

    private static ParseResult Fail(string message) => new(null, message);
}
