namespace Barricade.Engine.Scene;

/// <summary>A running routine owned by a component; it ends when its owner is destroyed.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait?> body)
    {
        Owner = owner;
        Body = body;
        _reuses = owner.Reuses;
    }

    // The owner's reuse count when the routine started: a pooled copy's component used again has moved on.
    private readonly int _reuses;

    // The owner was removed or destroyed, or lives again as a new component.
    internal bool IsStale => Owner.Reuses != _reuses || Owner.Removed || Owner.Owner.IsDestroyed;

    // Marks a stale routine finished; true when it was.
    internal bool FinishIfStale()
    {
        if (!IsStale)
            return false;
        IsFinished = true;
        return true;
    }

    /// <summary>The component that started the routine; the routine ends when it is destroyed.</summary>
    public Component Owner { get; }

    internal IEnumerator<Wait?> Body { get; }

    internal Wait? Waiting { get; set; }

    internal double ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    /// <summary>True once the routine ran to its end, was stopped or lost its owner.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => IsFinished = true;
}
