namespace Barricade.Engine.Scene;

/// <summary>
/// An engine service that runs at fixed points of the frame: physics after each step's
/// component calls, navigation after the per-frame calls, animation after that.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After every component's per-step call of a physics step.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>After the per-frame calls; dt is game time (0 while paused).</summary>
    void Frame(float dt)
    {
    }

    /// <summary>After <see cref="Frame"/>: animators and clips advance and their hooks run.</summary>
    void Animate(float dt)
    {
    }

    /// <summary>When an object leaves the scene.</summary>
    void ObjectDestroyed(SceneObject o)
    {
    }

    /// <summary>When an object moves to another layer.</summary>
    void LayerChanged(SceneObject o)
    {
    }
}
