using System.Globalization;
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Engine.Messaging;

namespace Barricade;

/// <summary>
/// Input played into the game at given frames, for demos and screenshots, steps separated by ';':
/// "FRAME click X Y" (GUI pixels, origin top-left), "FRAME key NAME" (pressed for one frame),
/// "FRAME keydown NAME" and "FRAME keyup NAME" (held until let go, e.g. "w" to walk),
/// "FRAME type TEXT" (characters typed into a field, no blanks),
/// "FRAME hold BUTTON" and "FRAME release BUTTON" (a virtual button), "FRAME mouse DX DY" (the
/// mouse moved by a delta in pixels, right and up, so the view turns), "FRAME rightdown" and
/// "FRAME rightup" (the right button, the sniper's zoom), "FRAME touch X Y [FRAMES]" (a finger at a
/// GUI point for FRAMES frames, default 1, which also brings up the touch controls) and
/// "FRAME send TAG MESSAGE [NUMBER]" (a message to every object with the tag, for showing a moment
/// on demand: "3100 send zombie applyDamage 1000" fells the crowd).
/// </summary>
public sealed class InputScript
{
    private const string Verbs = "'N click X Y', 'N key NAME', 'N keydown NAME', 'N keyup NAME', 'N type TEXT', 'N hold BUTTON', 'N release BUTTON', "
        + "'N mouse DX DY', 'N rightdown', 'N rightup', 'N touch X Y [FRAMES]' or 'N send TAG MESSAGE [NUMBER]'";

    // Fingers of the script's touches get ids from here up, one per step, clear of a real screen's.
    private const int FirstFinger = 100;

    private readonly List<(int frame, string verb, string[] args)> _steps;
    private readonly List<(int frame, int finger)> _lifts = new();

    private InputScript(List<(int, string, string[])> steps) => _steps = steps;

    public static InputScript Empty { get; } = new([]);

    public int Count => _steps.Count;

    /// <exception cref="OptionsException">When a step cannot be read.</exception>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<(int, string, string[])>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2 || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                throw new OptionsException($"script step '{LogText.OneLine(part, 60)}' should start with a frame number and a verb");
            var args = words[2..];
            var ok = words[1] switch
            {
                "click" or "mouse" => args.Length == 2 && args.All(IsNumber),
                "key" or "keydown" or "keyup" => args.Length == 1 && KeyNames.TryParse(args[0], out _),
                "type" => args.Length == 1,
                "hold" or "release" => args.Length == 1,
                "rightdown" or "rightup" => args.Length == 0,
                "touch" => args.Length == 2 && args.All(IsNumber)
                    || args.Length == 3 && IsNumber(args[0]) && IsNumber(args[1]) && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1,
                "send" => args.Length == 2 || (args.Length == 3 && IsNumber(args[2])),
                _ => false,
            };
            if (!ok)
                throw new OptionsException($"script step '{LogText.OneLine(part, 60)}' is not {Verbs}");
            steps.Add((frame, words[1], args));
        }
        return new InputScript(steps);
    }

    private static bool IsNumber(string text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>Plays the steps due at this frame into the host's scripted input.</summary>
    public void Apply(int frame, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var input = host.Input;
        for (var i = _lifts.Count - 1; i >= 0; i--)
        {
            if (_lifts[i].frame > frame)
                continue;
            input.EndTouch(_lifts[i].finger);
            _lifts.RemoveAt(i);
        }
        for (var i = 0; i < _steps.Count; i++)
        {
            var (at, verb, args) = _steps[i];
            if (at != frame)
                continue;
            switch (verb)
            {
                case "click":
                    input.Click(Number(args[0]), host.World.ScreenHeight - Number(args[1]));
                    break;
                case "key":
                    input.Press(KeyOf(args[0]));
                    break;
                case "keydown":
                    input.Hold(KeyOf(args[0]));
                    break;
                case "keyup":
                    input.Release(KeyOf(args[0]));
                    break;
                case "type":
                    input.Type(args[0]);
                    break;
                case "hold":
                    input.HoldButton(args[0]);
                    break;
                case "release":
                    input.ReleaseButton(args[0]);
                    break;
                case "mouse":
                    input.MoveMouse(Number(args[0]), Number(args[1]));
                    break;
                case "rightdown":
                    input.MouseDown(1);
                    break;
                case "rightup":
                    input.MouseUp(1);
                    break;
                case "touch":
                    var finger = FirstFinger + i;
                    var x = Number(args[0]);
                    var y = host.World.ScreenHeight - Number(args[1]);
                    var frames = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
                    if (frames == 1)
                        input.Tap(finger, x, y);
                    else
                    {
                        input.Touch(finger, x, y);
                        _lifts.Add((frame + frames, finger));
                    }
                    break;
                case "send":
                    var arg = args.Length == 3 ? MessageArg.From(Number(args[2])) : MessageArg.None;
                    host.World.SendMessageToTag(args[0], MessageName.Of(args[1]), arg);
                    break;
            }
        }
    }

    private static Key KeyOf(string name)
    {
        KeyNames.TryParse(name, out var key);
        return key;
    }
}
