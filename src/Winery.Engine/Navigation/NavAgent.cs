using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh. A new destination is only a request: the path is
/// computed in the next navigation step of the frame, and until then <see cref="PathPending"/> is
/// true and <see cref="RemainingDistance"/> is infinite, so "arrived" (not pending, remaining within
/// the stopping distance) never reads an earlier path. The agent follows the path's corners exactly,
/// speeding up and braking with <see cref="acceleration"/>, turning its transform about Y towards
/// where it goes, and stops <see cref="StoppingDistance"/> short of the end with a velocity of
/// exactly zero. It moves in scaled time: a time scale of 0 holds it where it is.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in metres per second.</summary>
    [SceneField] public float speed = 3.5f;

    /// <summary>Speeding up and braking, in metres per second squared.</summary>
    [SceneField] public float acceleration = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    [SceneField] public float angularSpeed = 360f;

    [SceneField] private float stoppingDistance;

    private readonly List<Vector3> corners = new();
    private int nextCorner;
    private float currentSpeed;
    private bool pending;
    private bool stopped;
    private Vector3 destination;
    private float remaining;
    private Vector3 velocity;
    private int pathBake;
    private const float FacingTolerance = 1e-6f;

    // The last turning limit in radians and its sine and cosine, for as long as the frame time holds.
    private float turnLimit = -1f;
    private float turnLimitSin;
    private float turnLimitCos;

    /// <summary>Where the agent was last asked to go with <see cref="SetDestination"/> (as asked; the path may end at the nearest reachable point).</summary>
    public Vector3 Destination => destination;

    /// <summary>The last destination's path is still to be computed (at the next navigation step).</summary>
    public bool PathPending => pending;

    /// <summary>The agent has a computed path (it keeps it after arriving, until a new request or <see cref="ResetPath"/>).</summary>
    public bool HasPath => corners.Count > 0;

    /// <summary>How the last computed path ended: at the destination, short of it, or not at all.</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Complete;

    /// <summary>
    /// Metres left along the path; infinite while a path is pending or when none could be found,
    /// 0 with no destination at all.
    /// </summary>
    public float RemainingDistance => pending ? float.PositiveInfinity : remaining;

    /// <summary>How far short of the end of its path the agent stops, in metres.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = value;
    }

    /// <summary>Holds the agent in place (velocity zero) while true; it keeps its path and goes on when released.</summary>
    public bool IsStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (value)
            {
                velocity = Vector3.Zero;
                currentSpeed = 0f;
            }
        }
    }

    /// <summary>Metres per second, world space; exactly zero when standing.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>The corner the agent is walking to (its position when it has none).</summary>
    public Vector3 SteeringTarget => nextCorner < corners.Count ? corners[nextCorner] : Transform.Position;

    /// <summary>The corners of the current path, from where it was computed to its end. Do not keep.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Asks for a path to <paramref name="target"/>; it is computed at the next navigation step.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        destination = target;
        pending = true;
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent stands where it is.</summary>
    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
        pending = false;
        remaining = 0f;
        velocity = Vector3.Zero;
        currentSpeed = 0f;
        PathStatus = NavPathStatus.Complete;
    }

    /// <summary>
    /// Puts the agent on the walkable point nearest to <paramref name="position"/> (within the
    /// world's snap distance) and drops its path. False, and nothing changes, when there is none.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var nav = Runtime.Navigation;
        if (!nav.SamplePosition(position, out var hit, MathF.Max(0f, nav.MaxSnapDistance))) return false;
        ResetPath();
        Transform.Position = hit;
        return true;
    }

    protected internal override void OnEnabled() => Runtime.Navigation.AddAgent(this);

    protected internal override void OnDisabled()
    {
        velocity = Vector3.Zero;
        currentSpeed = 0f;
        Runtime.Navigation.RemoveAgent(this);
    }

    /// <summary>The agent's part of the navigation step: its pending path first, then its move.</summary>
    internal void Advance(NavigationWorld world, float deltaTime)
    {
        // A mesh baked again under a walking agent (a machine placed, a door shut) re-plans its walk.
        if (pending || (pathBake != world.BakeCount && corners.Count > 0 && remaining > stoppingDistance)) ComputePath(world);
        if (corners.Count == 0)
        {
            velocity = Vector3.Zero;
            return;
        }
        // A frozen clock holds everything as it is, velocity included.
        if (!(deltaTime > 0f)) return;
        if (stopped) return;

        float toStop = remaining - MathF.Max(0f, stoppingDistance);
        if (toStop <= 0f)
        {
            Halt();
            return;
        }
        float top = speed > 0f ? speed : 0f;
        float v = acceleration > 0f ? MathF.Min(currentSpeed + acceleration * deltaTime, top) : top;
        // Brake in time to stand still at the stopping point.
        if (acceleration > 0f) v = MathF.Min(v, MathF.Sqrt(2f * acceleration * toStop));
        float move = v * deltaTime;
        bool arrives = move >= toStop - 1e-4f;
        if (arrives) move = toStop;
        if (move <= 0f)
        {
            Halt();
            return;
        }

        var dir = MoveAlong(move);
        remaining = MathF.Max(0f, remaining - move);
        if (arrives)
        {
            // Measured again from where the agent stands, the rest can come out a hair over the
            // stopping distance; callers test arrival with <=, so it must not.
            if (stoppingDistance > 0f) remaining = MathF.Min(MeasureRemaining(), stoppingDistance);
            else
            {
                // Rounding along the corners must not leave the agent a hair short of the end.
                Transform.Position = corners[^1];
                nextCorner = corners.Count;
                remaining = 0f;
            }
            Halt();
        }
        else
        {
            currentSpeed = v;
            velocity = dir * v;
        }
        Turn(dir, deltaTime);
    }

    private void Halt()
    {
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    private void ComputePath(NavigationWorld world)
    {
        pending = false;
        PathStatus = world.CalculateAgentPath(Transform.Position, destination, corners);
        pathBake = world.BakeCount;
        nextCorner = 0;
        if (PathStatus == NavPathStatus.Invalid)
        {
            corners.Clear();
            remaining = float.PositiveInfinity;
            Halt();
            return;
        }
        remaining = MeasureRemaining();
    }

    private float MeasureRemaining()
    {
        if (nextCorner >= corners.Count) return 0f;
        float sum = Vector3.Distance(Transform.Position, corners[nextCorner]);
        for (int i = nextCorner + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>Moves the transform <paramref name="distance"/> metres along the corners; returns the direction of the last stretch.</summary>
    private Vector3 MoveAlong(float distance)
    {
        var t = Transform;
        var p = t.Position;
        var dir = Vector3.Zero;
        while (nextCorner < corners.Count)
        {
            var to = corners[nextCorner];
            var seg = to - p;
            float len = seg.Length();
            if (len > 1e-6f) dir = seg / len;
            if (len <= distance)
            {
                p = to;
                distance -= len;
                nextCorner++;
                continue;
            }
            p += dir * distance;
            break;
        }
        t.Position = p;
        return dir;
    }

    /// <summary>
    /// Turns the transform about Y towards <paramref name="dir"/> by at most the frame's share of
    /// <see cref="angularSpeed"/>, the shorter way round (towards negative yaw when straight behind). Headings
    /// are kept as unit vectors, so the step needs no angle functions except when the turning
    /// limit changes.
    /// </summary>
    private void Turn(Vector3 dir, float deltaTime)
    {
        float targetLength = dir.X * dir.X + dir.Z * dir.Z;
        if (targetLength < 1e-8f) return;
        var t = Transform;
        var f = t.Forward;
        float hx = f.X, hz = f.Z;
        float currentLength = hx * hx + hz * hz;
        if (currentLength > 1e-24f)
        {
            float inv = 1f / MathF.Sqrt(currentLength);
            hx *= inv;
            hz *= inv;
        }
        else
        {
            // Facing straight up or down: its heading counts as +Z.
            hx = 0f;
            hz = 1f;
        }
        float invTarget = 1f / MathF.Sqrt(targetLength);
        float dx = dir.X * invTarget, dz = dir.Z * invTarget;

        float maxTurn = MathF.Max(0f, angularSpeed) * deltaTime * MathUtil.Deg2Rad;
        if (maxTurn != turnLimit)
        {
            turnLimit = maxTurn;
            (turnLimitSin, turnLimitCos) = MathF.SinCos(MathF.Min(maxTurn, MathF.PI));
        }
        float cosDelta = hx * dx + hz * dz;
        float sinDelta = dx * hz - dz * hx;
        // Walking straight on, the way to the corner wavers in its last bits from frame to frame;
        // a millionth of a radian is no turn worth writing.
        if (cosDelta > 0f && MathF.Abs(sinDelta) <= FacingTolerance) return;
        if (maxTurn < MathF.PI && cosDelta < turnLimitCos)
        {
            // Beyond this frame's reach: turn by the limit towards the target.
            float s = sinDelta > 0f ? turnLimitSin : -turnLimitSin;
            float c = turnLimitCos;
            dx = hx * c + hz * s;
            dz = hz * c - hx * s;
        }
        t.Rotation = MathUtil.YawRotation(dx, dz);
    }
}
