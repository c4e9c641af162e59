using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests.Fixtures;

/// <summary>A component whose public fields point into its own tree and outside it.</summary>
public sealed class Holder : Component
{
    public SceneObject? Part;
    public Probe? PartProbe;
    public SceneObject? Outside;
    public List<int> Numbers = new();
    public int[] Slots = [1, 2, 3];
    public float Health = 100f;
    private int _hidden = 7;

    public int Hidden => _hidden;

    public void SetHidden(int v) => _hidden = v;
}
