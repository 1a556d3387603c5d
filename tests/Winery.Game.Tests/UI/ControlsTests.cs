/*
 * Checks that the music switch and the speed label follow the state behind them. Each test builds
 * the component with its label, changes the state and steps one frame before reading the text,
 * because the label is refreshed by the frame.
 */
using Audio;
using UI.Controls;
using Utils;
using Winery.Engine.UI;
using Winery.Game.Tests.Production;

namespace Winery.Game.Tests.UI;

public class ControlsTests
{
    [Fact]
    public void The_music_switch_flips_and_stores_the_setting_and_its_label_follows()
    {
        var f = new PlantFixture();
        // The switch works on the runtime's audio manager, so that is set up before the switch is
        // created.
        var audioObj = f.Runtime.CreateObject("Audio");
        audioObj.AddComponent<SoundLibrary>();
        audioObj.AddComponent<AudioManager>();
        var music = f.Create<AudioSwitch>(s =>
        {
            s.kind = AudioSwitch.Kind.Music;
            s.label = f.Runtime.CreateObject("label").AddComponent<UiText>();
        });

        f.Runtime.Step(1f / 60f);
        Assert.Equal("Music: On", music.label!.Text);

        music.Toggle();
        f.Runtime.Step(1f / 60f);
        Assert.Equal("Music: Off", music.label.Text);
        Assert.Equal(0, f.Runtime.Settings.GetInt(AudioManager.MusicOnKey));
        Assert.False(AudioManager.InstanceIn(f.Runtime).MusicActive);
    }

    [Fact]
    public void The_speed_label_shows_the_speed_and_the_pause()
    {
        var f = new PlantFixture();
        var timer = f.Create<GameTimer>(t =>
        {
            t.minTimeScale = 1;
            t.maxTimeScale = 3;
        });
        var label = f.Create<GameSpeedLabel>(l => l.label = f.Runtime.CreateObject("label").AddComponent<UiText>());

        f.Runtime.Step(1f / 60f);
        Assert.Equal("x1", label.label.Text);
        // The argument is a change and not a target: 1 + 1 gives x2, within the maximum of 3.
        timer.ChangeTimeScale(1);
        f.Runtime.Step(1f / 60f);
        Assert.Equal("x2", label.label.Text);
        timer.SwitchPaused(true);
        f.Runtime.Step(1f / 60f);
        // While paused, the label shows the word instead of a speed, although the time scale is 0.
        Assert.Equal("Paused", label.label.Text);
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
    }
}
