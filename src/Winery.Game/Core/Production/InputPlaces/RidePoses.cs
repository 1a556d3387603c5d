using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Paths;

namespace Core.Production.InputPlaces;

/// <summary>
/// What a belt's holders were given along one path: per distance they reached, the local pose it
/// made. Every holder starts at the same distance and the belt moves them all by the same step, so
/// each rides through the same distances as the one before it; the pose for a distance is worked
/// out once (a look-up along the path, a heading, the line's inverse) and handed to the holders
/// after it, to the bit. Poses are kept one per step's length of path, each with the distance it
/// is for: a holder at another distance (the frame time or the belt's speed changed) is worked out
/// afresh and leaves its pose in that place for the next.
/// </summary>
internal sealed class RidePoses
{
    // Past this many places (a slow belt at a high frame rate) the rest of the ride is not kept.
    private const int MaxPlaces = 8192;

    private readonly Place[] places = Array.Empty<Place>();
    // Places per metre: the step the belt took when the poses were set up, turned over.
    private readonly float perMetre;
    private BezierPath? path;
    private int pathVersion;
    private int lineStamp;
    private bool known;

    private struct Place
    {
        public float Distance;
        public Vector3 Position;
        public Quaternion Rotation;
    }

    /// <summary>Room for a ride of <paramref name="length"/> metres by steps of <paramref name="step"/>, made at once.</summary>
    public RidePoses(float length, float step)
    {
        if (!(step > 0f) || !(length > 0f) || float.IsInfinity(length)) return;
        perMetre = 1f / step;
        places = new Place[(int)Math.Min(MaxPlaces, Math.Ceiling((double)length / step) + 2.0)];
        places.AsSpan().Fill(new Place { Distance = float.NaN });
    }

    /// <summary>Whether poses can be kept at all: not when the belt stood still as they were set up.</summary>
    public bool Keeps => places.Length > 0;

    /// <summary>Forgets every pose unless the path and the line stand as they stood when the poses were kept.</summary>
    public void Check(BezierPath ridden, Transform line)
    {
        int version = ridden.Version;
        int stamp = line.PoseStamp;
        if (known && ridden == path && version == pathVersion && stamp == lineStamp) return;
        places.AsSpan().Fill(new Place { Distance = float.NaN });
        path = ridden;
        pathVersion = version;
        lineStamp = stamp;
        known = true;
    }

    /// <summary>The local pose kept for this very distance, if there is one.</summary>
    public bool TryGet(float distance, out Vector3 position, out Quaternion rotation)
    {
        int at = PlaceOf(distance);
        if (at >= 0)
        {
            ref var p = ref places[at];
            if (p.Distance == distance)
            {
                position = p.Position;
                rotation = p.Rotation;
                return true;
            }
        }
        position = default;
        rotation = default;
        return false;
    }

    /// <summary>Keeps the local pose made at <paramref name="distance"/>.</summary>
    public void Keep(float distance, Vector3 position, Quaternion rotation)
    {
        int at = PlaceOf(distance);
        if (at >= 0) places[at] = new Place { Distance = distance, Position = position, Rotation = rotation };
    }

    // Distances a step apart land a whole place apart: the rounding of their sums is far below half a step.
    private int PlaceOf(float distance)
    {
        float at = MathF.Round(distance * perMetre);
        return at >= 0f && at < places.Length ? (int)at : -1;
    }
}
