
namespace Barricade.Engine.Rendering;

/// <summary>Which of a mesh's stand-ins (its <see cref="Mesh.LowDetail"/> chain) is drawn at a distance.</summary>
public static class DetailLevel
{
    // Full, middle and far make three; the cap only keeps a mesh made its own stand-in from hanging the frame.
    private const int MaxSteps = 8;

    /// <summary>Follows the chain while the squared distance from the eye is beyond each mesh's <see cref="Mesh.LowDetailDistance"/>.</summary>
    public static Mesh For(Mesh mesh, float distanceSquared)
    {
        for (var i = 0; i < MaxSteps && mesh.LowDetail is { } low && distanceSquared > mesh.LowDetailDistance * mesh.LowDetailDistance; i++)
            mesh = low;
        return mesh;
    }
}
