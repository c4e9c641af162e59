/*
 * Checks two pulsing effects: a kit that changes its own material's colour per physics step, and a
 * component that makes a list of materials glow by game time. The kit tests use a prepared rig and
 * the glow tests a small scene on a headless host, and both advance time by exact amounts before
 * reading colours. For each effect a second test sets the time scale to 0 and expects the pulse to
 * hold its value.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Game.Arena;

namespace Barricade.Game.Tests.Kits;

public class GlowTests
{
    [Fact]
    public void A_kit_pulses_on_its_own_material_in_a_240_step_cycle()
    {
        using var rig = new KitRig();
        var kit = rig.Target.GetComponent<kit_s>()!;
        var renderer = rig.Target.GetComponent<MeshRenderer>()!;
        // The rig ran 2 steps; start the count at a cycle boundary.
        rig.Host.RunPhysicsSteps(238);
        Assert.Equal(0f, kit.c1);
        Assert.Equal(0, kit.rel);

        var cycle = new List<float>();
        // Two full cycles are recorded, with entry i taken after step i + 1, so entry 118 is step
        // 119 and entry 239 closes the first cycle.
        for (var i = 0; i < 480; i++)
        {
            rig.Host.RunPhysicsSteps(1);
            cycle.Add(kit.c1);
            Assert.Equal(new Color(kit.c1, kit.c1, 0f, 1f), renderer.Material!.GetColor("_Color"));
        }

        // The two cycles must match exactly, so no rounding error may carry over from one cycle to
        // the next.
        Assert.Equal(cycle.Take(240), cycle.Skip(240));
        Assert.Equal(0f, cycle[239]);
        // Rising for 119 steps towards 0.2, falling after.
        Assert.InRange(cycle[118], 0.18f, 0.19f);
        Assert.True(cycle[117] < cycle[118] && cycle[119] < cycle[118]);
        Assert.True(cycle[238] < cycle[119]);
        // The shared material keeps its colour: the pulse is the kit's own.
        Assert.NotSame(rig.SharedKitMaterial, renderer.Material);
        Assert.Equal(Color.White, rig.SharedKitMaterial.Color);
    }

    [Fact]
    public void The_kit_pulse_stands_still_while_paused()
    {
        using var rig = new KitRig();
        var kit = rig.Target.GetComponent<kit_s>()!;
        // With the rig's own 2 steps this is step 52, in the rising part of the cycle, where a
        // pulse that kept running would show.
        rig.Host.RunPhysicsSteps(50);
        var before = (kit.c1, kit.rel);

        rig.Host.Time.Scale = 0f;
        rig.Host.RunFrames(120);

        Assert.Equal(before, (kit.c1, kit.rel));
    }

    // Frames are 1/60 s: 54 frames are 0.9 s of game time.
    [Theory]
    [InlineData(27, 0.15f)]
    [InlineData(54, 0.3f)]
    [InlineData(81, 0.15f)]
    [InlineData(108, 0f)]
    [InlineData(162, 0.3f)]
    public void Listed_materials_glow_yellow_rising_and_falling_every_1_8_seconds(int frames, float strength)
    {
        using var host = GameHost.CreateHeadless();
        var a = new Material("door_glow");
        var b = new Material("stand_glow");
        material_animator glow = null!;
        host.RegisterScene("arena", w =>
        {
            glow = w.CreateObject("glow").AddComponent<material_animator>();
            // The null entry must be skipped without an error, and the material after it must
            // still glow.
            glow.materials = [a, null, b];
        });
        host.LoadScene("arena");

        host.RunFrames(frames);

        Assert.Equal(strength, glow.ems, 3);
        // Alpha is scaled along with the colour; at the peak of 0.3 the green part is about 0.276
        // and the blue about 0.005.
        var expected = new Color(strength, strength * 235f / 255f, strength * 4f / 255f, strength);
        foreach (var m in new[] { a, b })
        {
            var c = m.GetColor("_EmissionColor");
            Assert.Equal(expected.R, c.R, 3);
            Assert.Equal(expected.G, c.G, 3);
            Assert.Equal(expected.B, c.B, 3);
            Assert.Equal(expected.A, c.A, 3);
        }
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_glow_stands_still_while_paused()
    {
        using var host = GameHost.CreateHeadless();
        var m = new Material("door_glow");
        host.RegisterScene("arena", w => w.CreateObject("glow").AddComponent<material_animator>().materials = [m]);
        host.LoadScene("arena");
        // After 20 frames, a third of a second, the strength is about 0.11 and rising, so a glow
        // that ignored the pause would differ.
        host.RunFrames(20);
        var before = m.EmissionColor;

        host.Time.Scale = 0f;
        host.RunFrames(30);

        Assert.Equal(before, m.EmissionColor);
    }
}
