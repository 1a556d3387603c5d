using Audio;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace UI.Controls;

/// <summary>
/// The music or sound switch of the game screen: its button calls <see cref="Toggle"/>, which
/// flips the audio manager's switch, and its label shows the state.
/// </summary>
public sealed class AudioSwitch : Component
{
    public enum Kind
    {
        Music,
        Sound,
    }

    [SceneField] public Kind kind;
    [SceneField] public UiText? label;
    [SceneField] public string onText = "On";
    [SceneField] public string offText = "Off";

    private bool? shown;

    public void Toggle()
    {
        var audio = AudioManager.InstanceIn(Runtime);
        if (kind == Kind.Music) audio.TurnMusicActive(!audio.MusicActive);
        else audio.TurnSfxActive(!audio.SfxActive);
    }

    // The label follows the switch however it changed; text is set only on a change.
    protected override void LateUpdate()
    {
        if (label == null) return;
        var audio = AudioManager.InstanceIn(Runtime);
        bool on = kind == Kind.Music ? audio.MusicActive : audio.SfxActive;
        if (shown == on) return;
        shown = on;
        label.Text = (kind == Kind.Music ? "Music: " : "Sound: ") + (on ? onText : offText);
    }
}
