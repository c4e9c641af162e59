using System.Globalization;
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Engine.Messaging;

namespace Barricade;

/// <summary>
/// Input played into the game at given frames, for demos and screenshots: "FRAME click X Y"
/// (GUI pixels, origin top-left), "FRAME key NAME", "FRAME hold BUTTON", "FRAME release BUTTON",
/// and "FRAME send TAG MESSAGE [NUMBER]" (a message to every object with the tag, for showing a
/// moment on demand: "3100 send zombie applyDamage 1000" fells the crowd), separated by ';'.
/// </summary>
public sealed class InputScript
{
    private readonly List<(int frame, string verb, string[] args)> _steps;

    private InputScript(List<(int, string, string[])> steps) => _steps = steps;

    public static InputScript Empty { get; } = new([]);

    public int Count => _steps.Count;

    /// <exception cref="OptionsException">When a step cannot be read.</exception>
    public static InputScript Parse(string text)
    {
        var steps = new List<(int, string, string[])>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2 || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                throw new OptionsException($"script step '{part}' should start with a frame number and a verb");
            var args = words[2..];
            var ok = words[1] switch
            {
                "click" => args.Length == 2 && args.All(a => float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _)),
                "key" => args.Length == 1 && KeyNames.TryParse(args[0], out _),
                "hold" or "release" => args.Length == 1,
                "send" => args.Length == 2 || (args.Length == 3 && float.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out _)),
                _ => false,
            };
            if (!ok)
                throw new OptionsException($"script step '{part}' is not 'N click X Y', 'N key NAME', 'N hold BUTTON', 'N release BUTTON' or 'N send TAG MESSAGE [NUMBER]'");
            steps.Add((frame, words[1], args));
        }
        return new InputScript(steps);
    }

    /// <summary>Plays the steps due at this frame into the host's scripted input.</summary>
    public void Apply(int frame, GameHost host)
    {
        foreach (var (at, verb, args) in _steps)
        {
            if (at != frame)
                continue;
            switch (verb)
            {
                case "click":
                    var x = float.Parse(args[0], CultureInfo.InvariantCulture);
                    var y = float.Parse(args[1], CultureInfo.InvariantCulture);
                    host.Input.Click(x, host.World.ScreenHeight - y);
                    break;
                case "key":
                    KeyNames.TryParse(args[0], out var key);
                    host.Input.Press(key);
                    break;
                case "hold":
                    host.Input.HoldButton(args[0]);
                    break;
                case "send":
                    var arg = args.Length == 3 ? MessageArg.From(float.Parse(args[2], CultureInfo.InvariantCulture)) : MessageArg.None;
                    host.World.SendMessageToTag(args[0], MessageName.Of(args[1]), arg);
                    break;
                default:
                    host.Input.ReleaseButton(args[0]);
                    break;
            }
        }
    }
}
