using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Options;

/// <summary>One row of an options section: an option, an action's bindings, or the bindings' heading.</summary>
internal readonly record struct OptionsRow(OptionDefinition? Option, InputAction? Action)
{
    /// <summary>The heading over the bindings, which takes no focus.</summary>
    public bool IsHeading => Option is null && Action is null;

    private static readonly Dictionary<OptionSection, IReadOnlyList<OptionsRow>> BySection =
        Enum.GetValues<OptionSection>().ToDictionary(s => s, Build);

    /// <summary>The rows of a section, in screen order (made once).</summary>
    public static IReadOnlyList<OptionsRow> Of(OptionSection section) => BySection[section];

    private static IReadOnlyList<OptionsRow> Build(OptionSection section)
    {
        var rows = OptionTable.All.Where(o => o.Section == section).Select(o => new OptionsRow(o, null)).ToList();
        if (section == OptionSection.Controls)
        {
            rows.Add(new OptionsRow(null, null));
            rows.AddRange(InputBindings.Actions.Select(a => new OptionsRow(null, a)));
        }
        return rows;
    }
}
