using System.Globalization;
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;

namespace Barricade;

/// <summary>
/// Input played into the game at given frames, for demos and screenshots: "FRAME click X Y"
/// (GUI pixels, origin top-left), "FRAME key NAME", "FRAME hold BUTTON", "FRAME release BUTTON",
/// separated by ';'.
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
                _ => false,
            };
            if (!ok)
                throw new OptionsException($"script step '{part}' is not 'N click X Y', 'N key NAME', 'N hold BUTTON' or 'N release BUTTON'");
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
                default:
                    host.Input.ReleaseButton(args[0]);
                    break;
            }
        }
    }
}
