using Utils.Lifetime;
using Winery.Engine.Core;

namespace Utils;

/// <summary>
/// The one owner of the runtime's time scale: pause, an integer game speed within designer bounds,
/// and slow motion on top of whatever scale is current. Its operations are bound to buttons.
/// </summary>
public sealed class GameTimer : Singleton<GameTimer>
{
    public const int DefaultTimeScale = 1;

    [SceneField] public int minTimeScale;
    [SceneField] public int maxTimeScale;
    [SceneField] public float debugSlowMotionMultiplier = 0.3f;

    private int currentTimeScale;
    private bool _slowMotionActive;
    private float _slowMotionRatio;
    private bool _debugSlowMotionActive;

    /// <summary>Whether game time is paused. Writing it changes only the flag, not the time scale.</summary>
    public bool Paused { get; set; }

    /// <summary>The integer game speed, without pause or slow motion.</summary>
    public int CurrentTimeScale => currentTimeScale;

    protected override void OnCreated()
    {
        base.OnCreated();
        currentTimeScale = DefaultTimeScale;
    }

    public void SwitchPaused(bool paused)
    {
        Time.TimeScale = paused ? 0f : currentTimeScale;
        Paused = paused;
    }

    /// <summary>Steps the game speed; time runs at the new speed even while paused.</summary>
    public void ChangeTimeScale(int change)
    {
        int next = currentTimeScale + change;
        currentTimeScale = next < minTimeScale ? minTimeScale : next > maxTimeScale ? maxTimeScale : next;
        Time.TimeScale = currentTimeScale;
    }

    /// <summary>Asking for the state already set does nothing; a new multiplier is ignored while slow motion is on.</summary>
    public void SwitchSlowMotionActive(bool active, float slowMotionMultiplier)
    {
        if (_slowMotionActive && !active)
        {
            _slowMotionActive = false;
            Time.TimeScale /= _slowMotionRatio;
        }
        else if (!_slowMotionActive && active)
        {
            _slowMotionActive = true;
            _slowMotionRatio = slowMotionMultiplier;
            Time.TimeScale *= slowMotionMultiplier;
        }
    }

    // A developer toggle, bound to nothing in the game.
    internal void SwitchDebugSlowMotion()
    {
        _debugSlowMotionActive = !_debugSlowMotionActive;
        if (_debugSlowMotionActive) Time.TimeScale *= debugSlowMotionMultiplier;
        else Time.TimeScale /= debugSlowMotionMultiplier;
    }
}
