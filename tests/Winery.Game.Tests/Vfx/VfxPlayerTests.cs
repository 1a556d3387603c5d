/*
 * Checks what happens to an effect after it is played, both as a clone made by VfxPlayer and in
 * place through PlayAndDisable. Time moves only through RunSeconds, so each timing test stops just
 * before and just after the expected moment. Templates have playOnAwake off, so an effect found
 * playing was started by the call under test.
 */
using System.Numerics;
using Core.Vfx;
using Winery.Engine.Core;
using Winery.Engine.Particles;
using Winery.Game.Tests.Utils;

namespace Winery.Game.Tests.Vfx;

public class VfxPlayerTests
{
    [Theory]
    [InlineData(ActionAfterPlay.Destroy)]
    [InlineData(ActionAfterPlay.Disable)]
    [InlineData(ActionAfterPlay.None)]
    public void A_clone_lives_its_duration_times_one_point_three_then_meets_its_action(ActionAfterPlay action)
    {
        var rt = Fixture.NewRuntime();
        var player = VfxFixture.Player(rt, VfxFixture.Template(rt, duration: 2f));
        player.PlayVfx(VfxEventType.EquipmentUpgraded, new Vector3(1f, 2f, 3f), Quaternion.Identity, 1f, action);
        var clone = Assert.Single(VfxFixture.Clones(rt));
        Assert.True(clone.IsPlaying);
        Assert.Equal(new Vector3(1f, 2f, 3f), clone.Transform.Position);

        // The wait is 2 * 1.3 = 2.6 seconds: at 2.55 the clone must be untouched, and at 2.65 its
        // action must have happened.
        rt.RunSeconds(2.55f);
        Assert.True(clone != null && clone.SceneObject.ActiveSelf);
        rt.RunSeconds(0.1f);
        switch (action)
        {
            case ActionAfterPlay.Destroy:
                // The variable still holds the object; comparing with == reports a destroyed
                // component as null, so Assert.Null would not be the same check.
                Assert.True(clone == null);
                Assert.Empty(VfxFixture.Clones(rt));
                break;
            case ActionAfterPlay.Disable:
                Assert.True(clone != null);
                Assert.False(clone.SceneObject.ActiveSelf);
                break;
            // With None the clone stays in the scene and active, so whoever played it has to
            // remove it.
            default:
                Assert.True(clone != null && clone.SceneObject.ActiveSelf);
                break;
        }
    }

    [Fact]
    public void A_clone_keeps_the_templates_orientation_and_takes_the_given_scale()
    {
        var rt = Fixture.NewRuntime();
        var tilted = MathUtil.Euler(new Vector3(90f, 0f, 0f));
        var player = VfxFixture.Player(rt, VfxFixture.Template(rt, 1f, tilted, scale: 3f));
        player.PlayVfx(VfxEventType.EquipmentUpgraded, Vector3.Zero, MathUtil.Euler(new Vector3(0f, 45f, 0f)), 0.5f, ActionAfterPlay.None);

        var clone = Assert.Single(VfxFixture.Clones(rt));
        // A dot product near 1 means the same orientation, so the 45 degree turn passed to PlayVfx
        // was not applied.
        Assert.True(Quaternion.Dot(tilted, clone.Transform.Rotation) > 0.9999f);
        // The given 0.5 replaces the template's scale of 3; multiplying them would give 1.5.
        Assert.Equal(new Vector3(0.5f), clone.Transform.LocalScale);
    }

    [Fact]
    public void A_disabling_wait_ends_with_its_player()
    {
        var rt = Fixture.NewRuntime();
        var player = VfxFixture.Player(rt, VfxFixture.Template(rt, 1f));
        player.PlayVfx(VfxEventType.EquipmentUpgraded, Vector3.Zero, Quaternion.Identity, 1f, ActionAfterPlay.Disable);
        var clone = Assert.Single(VfxFixture.Clones(rt));
        // Switching off the player's object stops the pending wait. It would have ended at 1.3
        // seconds, well within the 2 that follow, yet the clone stays active.
        player.SceneObject.SetActive(false);
        rt.RunSeconds(2f);
        Assert.True(clone.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Play_and_disable_shows_the_effect_in_place_for_its_duration_times_one_point_two()
    {
        var rt = Fixture.NewRuntime();
        var obj = rt.CreateObject("sparks");
        var effect = new ParticleEffect { MainDuration = 1f, playOnAwake = false };
        obj.AddComponent(effect);
        // Starts inactive, so the call itself must activate the object before playing.
        obj.SetActive(false);
        // The wait is given to a separate object, which stays active when the effect's own object
        // is switched off.
        var host = rt.CreateObject("host").AddComponent<VfxStorage>();

        effect.PlayAndDisable(host);
        Assert.True(obj.ActiveSelf);
        Assert.True(effect.IsPlaying);
        // The limit is 1 * 1.2 = 1.2 seconds, so 1.15 falls just before it and 1.25 just after.
        rt.RunSeconds(1.15f);
        Assert.True(obj.ActiveSelf);
        rt.RunSeconds(0.1f);
        Assert.False(obj.ActiveSelf);
    }
}
