using Barricade.Engine.Scene;

namespace Barricade.Engine.Physics;

/// <summary>
/// A ragdoll: the rigid bodies (with their colliders and joints) on the descendants of its
/// object. It stays kinematic, following the animated bones, until released; then the bodies
/// fall under gravity, held together by their joints.
/// </summary>
public sealed class Ragdoll : Component
{
    private bool _kinematic = true;

    /// <summary>True while the bones follow their objects instead of falling.</summary>
    public bool IsKinematic => _kinematic;

    /// <summary>The bone bodies: every rigid body below the ragdoll's object (its own excluded).</summary>
    public List<Rigidbody> Bodies
    {
        get
        {
            var list = new List<Rigidbody>();
            foreach (var child in Owner.Children)
                child.ForEachInTree(o => list.AddRange(o.GetComponents<Rigidbody>()));
            return list;
        }
    }

    /// <summary>Sets every bone kinematic (following its object) or dynamic (falling).</summary>
    public void SetKinematic(bool kinematic)
    {
        _kinematic = kinematic;
        foreach (var rb in Bodies)
            rb.IsKinematic = kinematic;
    }

    /// <summary>Lets the ragdoll fall.</summary>
    public void Release() => SetKinematic(false);

    protected override void OnStart()
    {
        if (_kinematic)
            SetKinematic(true);
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        _kinematic = ((Ragdoll)source)._kinematic;
    }
}
