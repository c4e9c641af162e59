using Barricade.Engine.Gui;
using Barricade.Engine.Messaging;
using Barricade.Engine.Time;

namespace Barricade.Engine.Scene;

// The moments of a frame, in the order the host runs them.
public sealed partial class World
{
    private readonly List<Component> _pendingStart = new();
    private readonly List<Listed> _stepList = new();
    private readonly List<Listed> _frameList = new();
    private readonly List<Listed> _guiList = new();
    private readonly AlongsideCalls _stepAlongside;
    private readonly AlongsideCalls _frameAlongside;
    private List<SceneObject> _pendingDestroy = new();
    private List<Component> _pendingComponentDestroy = new();

    // The other halves of the two lists above: a frame's removals are taken out by swapping, not copying.
    private List<SceneObject> _destroying = new();
    private List<Component> _removing = new();
    private readonly List<DelayedCall> _delayed = new();
    private readonly List<Routine> _routines = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameDue = new();
    private readonly List<Routine> _dueRoutines = new();
    private readonly GuiPass _gui = new();
    private readonly FixedStepClock _clock;
    private int _removedInLists;
    private bool _building;

    // A started component in the step, frame or GUI list, with its reuse count when it started:
    // a removed one stays listed, skipped, until enough have piled up to be worth squeezing out
    // (taking out one figure of a crowd used to walk all the crowd's), and a pooled copy's
    // component started again in a new life is listed anew, its old entry left behind.
    internal readonly record struct Listed(Component Component, int Reuses)
    {
        public bool IsLive => Component.Reuses == Reuses && !Component.Removed;
    }

    // Reuses: the target's reuse count when the call was asked for; a pooled copy's reused component has moved on.
    private readonly record struct DelayedCall(Component Target, MessageBinding Binding, double DueAt, int Reuses)
    {
        public bool IsStale => Target.Reuses != Reuses || Target.Removed || Target.Owner.IsDestroyed;
    }

    internal void Reparented(SceneObject o, SceneObject? old, SceneObject? now)
    {
        if (old is null && now is not null)
            _roots.Remove(o);
        else if (old is not null && now is null)
            _roots.Add(o);
    }

    /// <summary>Runs the first-activation call of every loaded component whose object is active.</summary>
    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        // A start may create objects that queue starts of their own; they run in this pass too.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Started already: a pooled copy's component queued again in its new life.
            if (c.Removed || c.Started || c.Owner.IsDestroyed)
            {
                _pendingStart[i] = null!;
                continue;
            }
            if (!c.IsActiveAndEnabled)
                continue;
            _pendingStart[i] = null!;
            c.Started = true;
            c.CallStart();
            if ((c.Moments & ComponentMoments.StepAlongside) != 0)
                _stepAlongside.List.Add(new Listed(c, c.Reuses));
            else if ((c.Moments & ComponentMoments.Step) != 0)
                _stepList.Add(new Listed(c, c.Reuses));
            if ((c.Moments & ComponentMoments.FrameAlongside) != 0)
                _frameAlongside.List.Add(new Listed(c, c.Reuses));
            else if ((c.Moments & ComponentMoments.Frame) != 0)
                _frameList.Add(new Listed(c, c.Reuses));
            if ((c.Moments & ComponentMoments.Gui) != 0)
                _guiList.Add(new Listed(c, c.Reuses));
        }
        _pendingStart.RemoveAll(static c => c is null);
    }

    /// <summary>Runs as many physics steps as this frame's game time allows.</summary>
    internal int RunFixedSteps(double frameSeconds)
    {
        var steps = _clock.Advance(frameSeconds * Time.Scale);
        for (var s = 0; s < steps; s++)
            RunOneStep();
        return steps;
    }

    private void RunOneStep()
    {
        RunPendingStarts();
        Time.InFixedStep = true;
        var list = _stepList;
        // Components added during the loop run from the next step on.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var e = list[i];
            if (e.IsLive && e.Component.IsActiveAndEnabled)
                e.Component.CallFixedStep();
        }
        _stepAlongside.Run(ConcurrentCalls);
        foreach (var system in _systems)
            system.FixedStep(GameTime.FixedDeltaTime);
        Time.InFixedStep = false;
        Time.StepCount++;
    }

    internal void RunFrameCalls()
    {
        RunPendingStarts();
        var list = _frameList;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var e = list[i];
            if (e.IsLive && e.Component.IsActiveAndEnabled)
                e.Component.CallFrame();
        }
        _frameAlongside.Run(ConcurrentCalls);
        RunDelayedCalls();
        RunRoutines();
        foreach (var system in _systems)
            system.Frame(Time.DeltaTime);
    }

    internal void RunAnimation()
    {
        foreach (var system in _systems)
            system.Animate(Time.DeltaTime);
    }

    /// <summary>
    /// Draws what the components of a class draw at a scale (the HUD scale), each piece about the
    /// screen corner, edge or centre it sits nearest; 1 draws them as they ask.
    /// </summary>
    public void SetGuiScale(string componentClass, float scale) => _gui.SetSourceScale(componentClass, scale);

    /// <summary>The layout pass and the drawing pass; the drawing pass becomes the draw list.</summary>
    internal void RunGuiPasses()
    {
        _gui.ScreenWidth = ScreenWidth;
        _gui.ScreenHeight = ScreenHeight;
        _gui.Clear();
        for (var pass = 0; pass < 2; pass++)
        {
            _gui.IsDrawing = pass == 1;
            var n = _guiList.Count;
            for (var i = 0; i < n; i++)
            {
                var e = _guiList[i];
                if (!e.IsLive || !e.Component.IsActiveAndEnabled)
                    continue;
                var c = e.Component;
                _gui.BeginComponent(c.GetType().Name);
                c.CallGui(_gui);
            }
        }
        GuiDrawList.Build(_gui.Commands);
    }

    // ---- delayed calls and routines ----

    internal void Invoke(Component target, string operation, float delaySeconds)
    {
        var binding = MessageBindings.For(target.GetType(), MessageName.Of(operation));
        if (binding is null || binding.Parameter != ArgKind.None)
        {
            Log.Write($"error: {target.GetType().Name} has no operation \"{operation}\" without arguments to call later");
            return;
        }
        _delayed.Add(new DelayedCall(target, binding, Time.Time + Math.Max(0, delaySeconds), target.Reuses));
    }

    private void RunDelayedCalls()
    {
        if (_delayed.Count == 0)
            return;
        var now = Time.Time;
        for (var i = 0; i < _delayed.Count; i++)
        {
            var d = _delayed[i];
            if (d.IsStale)
            {
                _delayed.RemoveAt(i--);
                continue;
            }
            if (d.DueAt <= now + 1e-9)
            {
                _delayed.RemoveAt(i--);
                d.Binding.Invoke(d.Target, default);
            }
        }
    }

    internal Routine StartRoutine(Component owner, IEnumerator<Wait?> body)
    {
        var r = new Routine(owner, body);
        Step(r);
        return r;
    }

    // Runs the routine to its next wait and files it where that wait resumes.
    private void Step(Routine r)
    {
        if (r.IsFinished || r.IsStale)
        {
            r.IsFinished = true;
            return;
        }
        if (!r.Body.MoveNext())
        {
            r.IsFinished = true;
            return;
        }
        var wait = r.Body.Current ?? Wait.NextFrame;
        r.Waiting = wait;
        switch (wait.Kind)
        {
            case Wait.WaitKind.EndOfFrame:
                _endOfFrame.Add(r);
                break;
            case Wait.WaitKind.GameSeconds:
                r.ResumeAt = Time.Time + wait.Seconds;
                _routines.Add(r);
                break;
            default:
                r.ResumeFrame = Time.FrameCount + 1;
                _routines.Add(r);
                break;
        }
    }

    private void RunRoutines()
    {
        if (_routines.Count == 0)
            return;
        var due = _dueRoutines;
        due.Clear();
        var now = Time.Time;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            // One whose owner went is finished at once, so nothing waits on it for its wait's length.
            var ready = r.IsFinished || r.IsStale || r.Waiting!.Kind switch
            {
                Wait.WaitKind.GameSeconds => r.ResumeAt <= now + 1e-9,
                _ => Time.FrameCount >= r.ResumeFrame,
            };
            if (ready)
            {
                due.Add(r);
                _routines.RemoveAt(i--);
            }
        }
        foreach (var r in due)
            Step(r);
        due.Clear();
    }

    internal void RunEndOfFrameRoutines()
    {
        if (_endOfFrame.Count == 0)
            return;
        // Swapped, not copied: routines that wait for the end of a frame again go to the next one.
        var due = _endOfFrame;
        (_endOfFrame, _endOfFrameDue) = (_endOfFrameDue, due);
        foreach (var r in due)
            Step(r);
        due.Clear();
    }

    // ---- destruction ----

    /// <summary>Removes the objects and components whose destruction was asked for this frame.</summary>
    internal void RunPendingDestroys()
    {
        if (_pendingComponentDestroy.Count > 0)
        {
            var comps = _pendingComponentDestroy;
            (_pendingComponentDestroy, _removing) = (_removing, comps);
            foreach (var c in comps)
                RemoveComponent(c);
            comps.Clear();
        }
        if (_pendingDestroy.Count == 0)
            return;
        var objects = _pendingDestroy;
        (_pendingDestroy, _destroying) = (_destroying, objects);
        var rootsOut = _rootsOut;
        foreach (var o in objects)
        {
            if (o.IsDestroyed)
                continue;
            if (o.Parent is null)
                rootsOut.Add(o);
            TakeOut(o);
        }
        RemoveRoots(rootsOut);
        rootsOut.Clear();
        objects.Clear();
        CompactLists();
    }

    // Top-level objects taken out this frame, removed from the roots in one pass.
    private readonly List<SceneObject> _rootsOut = new();

    // A few roots go by comparing references, which reads nothing of the other roots (a crowd's
    // worth of objects far apart in memory); many go by asking every root. Order is kept.
    private void RemoveRoots(List<SceneObject> gone)
    {
        if (gone.Count == 0)
            return;
        if (gone.Count > 8)
        {
            _roots.RemoveAll(static r => r.IsDestroyed);
            return;
        }
        // Nothing is written before the first root that goes.
        var kept = 0;
        for (var i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (Gone(r, gone))
                continue;
            if (kept != i)
                _roots[kept] = r;
            kept++;
        }
        _roots.RemoveRange(kept, _roots.Count - kept);

        // Only an object taken out and still out: one brought back meanwhile stays.
        static bool Gone(SceneObject r, List<SceneObject> gone)
        {
            for (var k = 0; k < gone.Count; k++)
            {
                if (ReferenceEquals(r, gone[k]))
                    return r.IsDestroyed;
            }
            return false;
        }
    }

    // Takes a tree out of the scene now: a whole pooled copy goes back to its pool, anything else
    // is destroyed. Calls and routines queued for its components are dropped when reached (their
    // component is removed, or lives again as a new one).
    internal void TakeOut(SceneObject o)
    {
        o.DetachFromParentForDestroy();
        if (o.Pooled is { } entry && entry.Pool.Retire(entry))
            return;
        o.Pooled = null;
        DestroyTree(o);
    }

    // One object of a pooled copy leaves the scene as a destroyed one does, keeping its components.
    internal void RetireObject(SceneObject o)
    {
        o.KeepSpares();
        LeaveScene(o);
    }

    // A revived pooled copy enters the scene again: found by look-ups, loaded, its starts queued.
    internal void ReturnToScene(SceneObject root)
    {
        if (root.Parent is null)
            _roots.Add(root);
        root.Reuses++;
        root.ForEachInTree(static o =>
        {
            o.IsDestroyed = false;
            o.Register();
        });
        LoadComponents(root);
    }

    private void DestroyTree(SceneObject o)
    {
        // Children stay in place while the tree goes (nothing detaches them), so walk by place.
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            DestroyTree(children[i]);
        LeaveScene(o);
    }

    // Out of the look-ups, its components removed, the systems told.
    private void LeaveScene(SceneObject o)
    {
        Index.Remove(o);
        o.IsDestroyed = true;
        o.IsPendingDestroy = false;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            RemoveComponent(components[i], fromObject: false);
        foreach (var s in _systems)
            s.ObjectDestroyed(o);
    }

    private void RemoveComponent(Component c, bool fromObject = true)
    {
        if (c.Removed)
            return;
        c.Removed = true;
        // Only components the lists hold count towards squeezing them (a figure's renderers
        // and colliders started too, but are in none).
        if (c.Started && (c.Moments & ListedMoments) != 0)
            _removedInLists++;
        if (c.Loaded)
            c.CallDestroyed();
        if (fromObject)
            c.Owner.RemoveComponentNow(c);
    }

    // Squeezes the removed components out of the lists once they make up an eighth of them
    // (or always, for a scene load), so a crowd dying one a frame pays for one pass now and then.
    private void CompactLists(bool now = false)
    {
        var listed = _stepList.Count + _frameList.Count + _stepAlongside.List.Count + _frameAlongside.List.Count;
        if (_removedInLists == 0 || (!now && _removedInLists < Math.Max(MinRemovedToCompact, listed / 8)))
            return;
        _stepList.RemoveAll(static e => !e.IsLive);
        _frameList.RemoveAll(static e => !e.IsLive);
        _stepAlongside.List.RemoveAll(static e => !e.IsLive);
        _frameAlongside.List.RemoveAll(static e => !e.IsLive);
        _guiList.RemoveAll(static e => !e.IsLive);
        _removedInLists = 0;
    }

    private const int MinRemovedToCompact = 64;

    private const ComponentMoments ListedMoments =
        ComponentMoments.Step | ComponentMoments.Frame | ComponentMoments.Gui | ComponentMoments.StepAlongside | ComponentMoments.FrameAlongside;

    // ---- scene building ----

    /// <summary>Runs a builder with at-load calls held back until every object and field is in place.</summary>
    internal void Build(Action<World> builder)
    {
        var before = _roots.Count;
        _building = true;
        try
        {
            builder(this);
        }
        finally
        {
            _building = false;
        }
        foreach (var root in _roots.Skip(before).ToArray())
            LoadComponents(root);
    }

    /// <summary>Destroys every object that is not kept, at once (part of a scene load).</summary>
    internal void ClearForLoad()
    {
        foreach (var root in _roots.ToArray())
        {
            if (root.KeptOnLoad)
                continue;
            DestroyTree(root);
        }
        _roots.RemoveAll(static r => r.IsDestroyed);
        _pendingDestroy.RemoveAll(static o => o.IsDestroyed);
        _delayed.RemoveAll(static d => d.IsStale);
        _routines.RemoveAll(static r => r.FinishIfStale());
        _endOfFrame.RemoveAll(static r => r.FinishIfStale());
        _pendingStart.RemoveAll(static c => c.Removed);
        CompactLists(now: true);
    }
}
