using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Options;

/// <summary>One row of an options section: an option, or an action's bindings.</summary>
internal readonly record struct OptionsRow(OptionSpec? Option, InputAction? Action)
{
    public static IReadOnlyList<OptionsRow> Of(OptionSection section)
    {
        var rows = OptionTable.All.Where(o => o.Section == section).Select(o => new OptionsRow(o, null)).ToList();
        if (section == OptionSection.Controls)
            rows.AddRange(InputBindings.Actions.Select(a => new OptionsRow(null, a)));
        return rows;
    }
}
