/*
 * Checks the animation side of the weapons: which states and hooks a built controller holds, and
 * what those hooks do to sounds and to the weapon-change lock in a running arena. The first test
 * builds controllers straight from the tuning data, while the others start the arena, set the
 * magazine by hand and drive frames through the host.
 */
using Barricade.Engine.Animation;
using Barricade.Engine.Input;
using Barricade.Game.Combat;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Combat.Fixtures;

namespace Barricade.Game.Tests.Combat;

public class HookTests : ArenaTest
{
    public static TheoryData<string> WeaponNames => new() { "m1911", "ak47", "m4", "mp5", "shotgun", "sniper" };

    [Theory]
    [MemberData(nameof(WeaponNames))]
    public void Every_model_has_the_three_states_and_its_own_three_hooks(string name)
    {
        Start();
        var controller = CombatSetup.WeaponAnimator(CombatTuning.Load().weapons.Single(w => w.name == name));
        Assert.All(new[] { "Ready_go", "Fire", "Reload" }, state => Assert.NotNull(controller.FindState(state)));
        var animator = World.CreateObject("holder").AddComponent<Animator>();
        animator.Controller = controller;
        // The shotgun's hook types carry the short prefix, so they are sg_ready, sg_fire and
        // sg_add_clips; the others use the weapon's own name.
        var prefix = name == "shotgun" ? "sg" : name;
        Assert.Equal([prefix + "_ready", prefix + "_fire", prefix + "_add_clips"],
            animator.GetHooks<StateHook>().Select(h => h.GetType().Name).OrderBy(HookOrder));
        Assert.Equal(name == "shotgun", controller.BoolParameters.ContainsKey("reload"));
    }

    /// <summary>
    /// Ranks a hook by its suffix so that the comparison doesn't depend on the order GetHooks
    /// returns; whatever is neither ready nor fire, such as ak47_add_clips, comes last with 2.
    /// </summary>
    private static int HookOrder(string hook) => hook.EndsWith("_ready", StringComparison.Ordinal) ? 0 : hook.EndsWith("_fire", StringComparison.Ordinal) ? 1 : 2;

    [Fact]
    public void The_last_cartridge_with_an_empty_reserve_opens_the_lock_and_the_handler_closes_it_again()
    {
        Start();
        WaitReady();
        Pistol.clipSize = 1;
        Pistol.clips = 0;
        Shoot();
        Assert.False(Player.canChange);
        // Leaving "Fire" opens the lock in the animation update, after the frame's handler ran.
        var opened = false;
        // Stops at the first frame that shows the lock open, because the very next frame closes it
        // again.
        for (var i = 0; i < 40 && !opened; i++)
        {
            Host.RunFrame();
            opened = Player.canChange;
        }
        Assert.True(opened);
        Host.RunFrame();
        Assert.False(Player.canChange);
    }

    [Fact]
    public void The_m1911_reload_starts_with_its_ready_sound()
    {
        Start();
        WaitReady();
        Pistol.clipSize = 3;
        var ready = SoundCount("m1911_ready");
        Host.Input.Press(Key.R);
        Host.RunFrames(3);
        Assert.Equal(ready + 1, SoundCount("m1911_ready"));
        Assert.Equal(1, SoundCount("m1911_reload"));
    }

    [Fact]
    public void A_rifle_reload_plays_its_sound_once_at_the_weapon()
    {
        Start();
        var ak = TakeUp("ak47");
        ak.clipSize = 10;
        Host.Input.Press(Key.R);
        Host.RunFrames(3);
        // Single fails on a missing sound as well as on a second one.
        var played = Host.Sounds.Single(s => s.Clip == "ak47_reload");
        Assert.Equal(ak.position!.Position, played.Position);
    }
}
