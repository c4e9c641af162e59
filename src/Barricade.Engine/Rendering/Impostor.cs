using Barricade.Engine.Animation;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Rendering;

/// <summary>
/// Draws its object and everything below it as one flat picture from <see cref="Sheet"/> when
/// the main camera is further than <see cref="Distance"/>: a far crowd member then costs a
/// quad instead of a dozen meshes. With a <see cref="ClipAnimation"/> on the object the picture
/// follows its strongest playing clip; when none of the sheet's clips plays (a body gone limp,
/// a clip the sheet lacks) the object is drawn whole at any distance. <see cref="Tints"/>
/// recolours the sheet's tint slots, so one sheet serves members dressed differently.
/// </summary>
public sealed class Impostor : Component
{
    private ClipAnimation? _clips;
    private bool _clipsLooked;

    /// <summary>The poses to draw from; null draws the object whole at any distance.</summary>
    public ImpostorSheet? Sheet { get; set; }

    /// <summary>This member's colours for the sheet's tint slots.</summary>
    public ImpostorTints Tints { get; set; } = ImpostorTints.None;

    /// <summary>Metres from the main camera beyond which the picture stands in.</summary>
    public float Distance { get; set; } = 10f;

    /// <summary>The sheet's pose to show now, or -1 when the object is to be drawn whole.</summary>
    public int CurrentPose()
    {
        if (Sheet is not { Poses.Count: > 0 } sheet)
            return -1;
        if (!_clipsLooked)
        {
            _clips = Owner.GetComponent<ClipAnimation>();
            _clipsLooked = true;
        }
        if (_clips is null)
            return 0;
        var best = -1;
        var weight = 0f;
        var names = sheet.Clips;
        for (var i = 0; i < names.Count; i++)
        {
            var clip = names[i];
            var w = _clips.GetWeight(clip);
            if (w > weight)
            {
                weight = w;
                best = sheet.PoseOf(clip, _clips.GetTime(clip));
            }
        }
        return best;
    }

    /// <inheritdoc />
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Impostor)source;
        Sheet = s.Sheet;
        Distance = s.Distance;
        Tints = s.Tints;
        _clips = null;
        _clipsLooked = false;
    }
}
