/*
 * Lets tests see what the engine called on a component and in which order: Calls collects entries
 * as they happen, the counters tell how often the repeated moments ran, and the Last fields keep
 * the latest argument.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests.Fixtures;

/// <summary>A component that records which of its moments and operations ran.</summary>
public class Probe : Component
{
    public readonly List<string> Calls = new();
    public int Steps;
    public int Frames;
    public int GuiPasses;
    public float LastFloat;
    public int LastInt;
    public string LastText = "";

    protected override void OnLoad() => Calls.Add("load");

    protected override void OnStart() => Calls.Add("start");

    protected override void OnFixedStep()
    {
        // Lists only the first step, so Calls shows where stepping began without growing with each
        // step.
        if (Steps == 0)
            Calls.Add("step");
        Steps++;
    }

    protected override void OnFrame()
    {
        if (Frames == 0)
            Calls.Add("frame");
        Frames++;
    }

    protected override void OnGui(GuiPass gui) => GuiPasses++;

    public void set_hp(float hp)
    {
        LastFloat = hp;
        Calls.Add("set_hp " + hp);
    }

    public void set_count(int n)
    {
        LastInt = n;
        Calls.Add("set_count " + n);
    }

    public void set_name(string name)
    {
        LastText = name;
        Calls.Add("set_name " + name);
    }

    /// <summary>
    /// GetType gives the runtime class, so an OtherProbe adds "ping OtherProbe" through this same
    /// method.
    /// </summary>
    public void ping() => Calls.Add("ping " + GetType().Name);

    public void DestroyNow() => World.Destroy(Owner);
}

/// <summary>A second receiver class, to check component order.</summary>
public sealed class OtherProbe : Probe
{
}
