/*
 * Turns the command line into one settings object. Parse starts from the property defaults and
 * walks the arguments left to right, each option overwriting its own property, so the last of a
 * repeated option wins. Options that take a value fetch it through a local function that moves the
 * loop index on. A malformed or unknown argument ends the parse with an exception, so a caller
 * gets a complete object or none, and the private setters keep it unchanged afterwards.
 */
using System.Globalization;

namespace Talvane;

/// <summary>The command-line options of the app.</summary>
public sealed class AppOptions
{
    public string? ScriptFile { get; private set; }
    /// <summary>Steps of a random run; null when there is none.</summary>
    public int? MonkeySteps { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Help repeats the default size and frame cap as plain text, so a change here needs one there
    /// too.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Null when no seed was given, which keeps that case apart from a seed of 0.
    /// </summary>
    public int? Seed { get; private set; }
    public string? ResourcesDir { get; private set; }
    public bool FullScreen { get; private set; }
    /// <summary>
    /// Parse only records this and goes on, so a wrong argument after --help still throws.
    /// </summary>
    public bool ShowHelp { get; private set; }
    public string? Scene { get; private set; }
    public string? Camera { get; private set; }
    /// <summary>The frame cap; 0 means none.</summary>
    public int MaxFps { get; private set; } = 60;

    /// <summary>
    /// The closing quotes set the left margin: the indentation before them is stripped from each
    /// line.
    /// </summary>
    public const string Help = """
        Usage: talvane [options]

          --data-dir DIR   keep everything the app writes under DIR: settings.json, talvane.log,
                           analytics.jsonl, Pictures/, Videos/, cache/
          --size WxH       window size in pixels (default 1280x720)
          --fullscreen     start full screen (F11 toggles)
          --seed N         fix every random draw, for repeatable runs
          --script FILE    run the steps of FILE against the app, then quit
                           (wait S, frames N, tap NAME, hold NAME S, drag NAME DX DY S,
                            key K, keydown K, keyup K, screenshot PATH, until-log TEXT S, quit)
          --monkey STEPS   touch, drag and press keys at random for STEPS frames of 1/60 s (repeatable
                           with --seed), then write a summary line and quit; exit code 1 on any
                           warning or error
          --scene NAME     start on another scene ("camera" the shooting scene with the stored rifle,
                           "demo" the drawing and sound check, "uikit" the UI kit's popup, "range" a
                           test range with the rifle, "phototest" the photo button and popup,
                           "camtest" the camera picture alone, "fxtest" the effects,
                           "videotest" the video recording, its popup and player)
          --camera CAM     the camera to show: a webcam's NAME or INDEX (from 0), "virtual" for the
                           built-in outdoor view, or file:PATH to play a video file, looped
          --max-fps N      cap the frame rate at N frames a second (default 60; 0: no cap)
          --help           show this help
        """;

    /// <summary>Parses the arguments; a wrong one throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Steps i onto the value, so the loop's i++ then lands on the next option: for
            // "--scene demo --fullscreen" i goes from 0 to 1 here and to 2 in the loop. The value
            // is taken as it stands, even if it looks like an option.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--script": o.ScriptFile = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--resources": o.ResourcesDir = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--camera":
                    o.Camera = Value();
                    // The call's outcome is not read, so it can stop the parse only by throwing.
                    LiveCameraService.Validate(o.Camera);
                    break;
                case "--monkey":
                    var m = Value();
                    // NumberStyles.None takes digits alone, so "+5" and "-5" fail to parse; "0"
                    // parses but fails the second test, and a number too large for an int gets the
                    // same message.
                    o.MonkeySteps = int.TryParse(m, NumberStyles.None, CultureInfo.InvariantCulture, out var steps) && steps > 0
                        ? steps : throw new ArgumentException($"--monkey wants a number of steps above 0, not \"{m}\"");
                    break;
                case "--fullscreen": o.FullScreen = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--max-fps":
                    var f = Value();
                    // A leading sign is allowed here, so "-1" parses and is then turned down by
                    // the range test, while 0 passes.
                    o.MaxFps = int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) && fps >= 0
                        ? fps : throw new ArgumentException($"--max-fps wants a whole number of 0 or more, not \"{f}\"");
                    break;
                case "--seed":
                    var s = Value();
                    o.Seed = int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                        ? seed : throw new ArgumentException($"--seed wants a whole number, not \"{s}\"");
                    break;
                case "--size":
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    // The count comes first so that parts[1] exists when it is read: "800" gives
                    // one part and "1x2x3" three. Both ends of the ranges are allowed, 320 to
                    // 16384 wide and 240 to 16384 high.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240 || w > 16384 || h > 16384)
                        throw new ArgumentException($"--size wants WIDTHxHEIGHT of at least 320x240, not \"{v}\"");
                    o.Width = w; o.Height = h;
                    break;
                default: throw new ArgumentException($"unknown option \"{a}\" (see --help)");
            }
        }
        // Tested after the loop, so the order of the two options does not matter.
        if (o.MonkeySteps != null && o.ScriptFile != null) throw new ArgumentException("--monkey and --script cannot be used together");
        return o;
    }
}
