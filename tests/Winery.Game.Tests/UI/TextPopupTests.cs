/*
 * Checks the timeline of a text popup: showing, optional shakes, a wait, holding, hiding and the
 * destruction of its object. Popup builds one with chosen durations, either live in the scene or
 * as a template for the spawner. Tests then step the runtime and read the label's alpha, scale,
 * position and rotation, or measure with Life how long the object lasts. The expected times rest
 * on one rule, which the life theory spells out in numbers.
 */
using System.Numerics;
using UI.TextPopups;
using Winery.Engine.Core;
using Winery.Engine.UI;
using Winery.Game.Tests.Utils;

namespace Winery.Game.Tests.UI;

public class TextPopupTests
{
    private const float Step = 1f / 60f;

    private static TextPopup Popup(Runtime rt, ChangeVisibleType show, ChangeVisibleType hide, float showSeconds, float holdSeconds, float hideSeconds,
        bool shakeScale = false, bool shakePosition = false, bool shakeRotation = false, bool activateOnAwake = true, bool template = false)
    {
        // A template stays out of scene searches, so the spawner test finds the clone alone.
        var obj = template ? new SceneObject(rt, "upgraded-popup", null, isTemplate: true) : rt.CreateObject("upgraded-popup");
        var label = new UiText { Text = "Upgraded!" };
        obj.AddComponent<UiRect>();
        obj.AddComponent(label);
        var popup = new TextPopup
        {
            text = label,
            activateOnAwake = activateOnAwake,
            becomeVisibleType = show,
            becomeVisibleDuration = showSeconds,
            addShakeScaleOnVisible = shakeScale,
            addShakePositionOnVisible = shakePosition,
            addShakeRotationOnVisible = shakeRotation,
            visibleDuration = holdSeconds,
            becomeInvisibleType = hide,
            becomeInvisibleDuration = hideSeconds,
        };
        // Added only once its fields are set, because a popup with activateOnAwake starts its
        // timeline on being added.
        obj.AddComponent(popup);
        return popup;
    }

    /// <summary>Game seconds from now until the popup's object is gone.</summary>
    private static float Life(Runtime rt, TextPopup popup)
    {
        float start = rt.Time.Time;
        // The popup compares equal to null once it is destroyed, although the variable keeps its
        // reference. The cap is 3600 steps, or 60 game seconds.
        for (int i = 0; i < 60 * 60 && popup != null; i++) rt.Step(Step);
        return rt.Time.Time - start;
    }

    /// <summary>
    /// The expected life is show × (2 + shakes) + hold + 2 × hide: each shake lasts as long as the
    /// showing, and there is a further wait of show + hide. For the first row that is 0.3 × 3 + 1 +
    /// 0.4 = 2.3.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1, 1f, 0.2f, 2.3f)]
    [InlineData(0.5f, 3, 0f, 0.5f, 3.5f)]
    [InlineData(0.2f, 0, 0.4f, 0.1f, 1.0f)]
    public void A_popup_lives_its_timeline_and_then_its_object_is_destroyed(float show, int shakes, float hold, float hide, float life)
    {
        var rt = Fixture.NewRuntime();
        // The count switches shakes on cumulatively: 1 is scale, 2 adds position, 3 adds rotation.
        var popup = Popup(rt, ChangeVisibleType.Scale, ChangeVisibleType.Scale, show, hold, hide, shakes >= 1, shakes >= 2, shakes >= 3);
        Assert.InRange(Life(rt, popup), life - Step, life + 2 * Step);
    }

    /// <summary>
    /// Reads the one value a change type animates: alpha for a fade, the X scale otherwise.
    /// </summary>
    private static float Channel(UiText label, ChangeVisibleType type) =>
        type == ChangeVisibleType.Fade ? label.Color.A : label.Transform.LocalScale.X;

    private static ChangeVisibleType Other(ChangeVisibleType type) =>
        type == ChangeVisibleType.Fade ? ChangeVisibleType.Scale : ChangeVisibleType.Fade;

    [Theory]
    [InlineData(ChangeVisibleType.Fade, ChangeVisibleType.Scale)]
    [InlineData(ChangeVisibleType.Scale, ChangeVisibleType.Fade)]
    public void Showing_and_hiding_each_move_only_their_own_channel(ChangeVisibleType show, ChangeVisibleType hide)
    {
        var rt = Fixture.NewRuntime();
        var label = Popup(rt, show, hide, 0.5f, 0.5f, 0.5f).text!;
        // Read before any step: the showing channel is already at zero, so the label does not
        // flash up at full strength first.
        Assert.Equal((0f, 1f), (Channel(label, show), Channel(label, Other(show))));

        rt.RunSeconds(0.25f);
        // Halfway through the 0.5 s showing. The wide range leaves the easing curve open.
        Assert.InRange(Channel(label, show), 0.1f, 0.95f);
        Assert.Equal(1f, Channel(label, Other(show)));
        // Into the hiding part: shown 0.5, waited 0.5, held 0.5, hiding for 0.25.
        rt.RunSeconds(1.5f);
        Assert.InRange(Channel(label, hide), 0.05f, 0.95f);
        Assert.Equal(1f, Channel(label, Other(hide)));
    }

    [Fact]
    public void Shakes_follow_the_showing_one_by_one_scale_then_position_then_rotation()
    {
        var rt = Fixture.NewRuntime();
        var popup = Popup(rt, ChangeVisibleType.Scale, ChangeVisibleType.Scale, 0.5f, 1f, 0.5f, true, true, true);
        var t = popup.text!.Transform;
        // The label's scale is still zero here, so its rest scale is written out as one; position
        // and rotation can be read as they are.
        var rest = (scale: Vector3.One, position: t.LocalPosition, rotation: t.LocalRotation);
        rt.RunSeconds(0.5f);
        // Which parts moved in each half-second window after the label became visible.
        var moved = new List<string>();
        // Thirty steps make 0.5 s, the length of one shake here, so each window covers exactly
        // one. The fourth falls in the wait and must be still.
        for (int window = 0; window < 4; window++)
        {
            bool scale = false, position = false, rotation = false;
            for (int i = 0; i < 30; i++)
            {
                rt.Step(Step);
                scale |= Vector3.Distance(t.LocalScale, rest.scale) > 1e-3f;
                position |= Vector3.Distance(t.LocalPosition, rest.position) > 1e-3f;
                // The absolute value is needed because q and -q are the same rotation. The
                // threshold corresponds to a turn of about half a degree.
                rotation |= MathF.Abs(Quaternion.Dot(t.LocalRotation, rest.rotation)) < 0.99999f;
            }
            moved.Add($"{(scale ? "S" : "")}{(position ? "P" : "")}{(rotation ? "R" : "")}");
        }
        Assert.Equal(new[] { "S", "P", "R", "" }, moved);
    }

    [Fact]
    public void A_second_activate_does_not_restart_the_timeline()
    {
        var rt = Fixture.NewRuntime();
        // This timeline lasts 0.2 × 2 + 0.4 + 0.1 × 2 = 1.0 s. Half is spent before the second
        // Activate, so 0.5 s must remain; a restart would give 1.0 s.
        var popup = Popup(rt, ChangeVisibleType.Scale, ChangeVisibleType.Scale, 0.2f, 0.4f, 0.1f);
        rt.RunSeconds(0.5f);
        popup.Activate();
        Assert.InRange(Life(rt, popup), 0.5f - Step, 0.5f + 2 * Step);
    }

    /// <summary>
    /// With true the clone starts itself as it is created, with false something has to start it
    /// after the spawn. Either way the life must be one timeline of 1.0 s.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spawner_places_a_clone_at_its_mark_under_its_parent_and_its_timeline_runs_once(bool activateOnAwake)
    {
        var rt = Fixture.NewRuntime();
        var template = Popup(rt, ChangeVisibleType.Fade, ChangeVisibleType.Fade, 0.2f, 0.4f, 0.1f, activateOnAwake: activateOnAwake, template: true);
        var parent = rt.At("popups", new Vector3(10f, 0f, 0f));
        var mark = rt.At("mark", new Vector3(3f, 4f, 5f));
        var spawner = new TextPopupSpawner { parent = parent, spawnPosition = mark, textPopupTemplate = template };
        rt.CreateObject("spawner").AddComponent(spawner);

        spawner.SpawnTextPopup();
        var clone = Assert.Single(rt.Scene.FindAll<TextPopup>());
        Assert.Same(parent, clone.Transform.Parent);
        // A world position: the parent standing at x = 10 must not shift the clone off its mark.
        Assert.Equal(new Vector3(3f, 4f, 5f), clone.Transform.Position);
        Assert.Equal(0f, clone.text!.Color.A);
        Assert.InRange(Life(rt, clone), 1.0f - Step, 1.0f + 2 * Step);
        // Nothing may go on animating the label once its object is gone.
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }
}
