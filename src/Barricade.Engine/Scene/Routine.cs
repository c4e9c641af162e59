namespace Barricade.Engine.Scene;

/// <summary>A running routine owned by a component; it ends when its owner is destroyed.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait?> body)
    {
        Owner = owner;
        Body = body;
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
