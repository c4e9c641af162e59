using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Arena;

/// <summary>Keeps the sky dome centred on the main camera (never turned with it), so the sky is always inside the draw distance.</summary>
public sealed class SkyFollow : Component
{
    private SceneObject? _eye;

    protected override void OnFrame()
    {
        if (_eye is null || _eye.IsDestroyed)
            _eye = World.FindWithTag(Camera.MainCameraTag);
        if (_eye is not null)
            Owner.Position = _eye.Position;
    }
}
