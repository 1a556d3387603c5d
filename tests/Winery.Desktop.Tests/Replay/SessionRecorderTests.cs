using System.Numerics;
using Winery.Desktop.Input;
using Winery.Desktop.Replay;
using Winery.Engine.Core;
using Winery.Engine.Input;

namespace Winery.Desktop.Tests.Replay;

/// <summary>
/// A recording replays the very snapshots it was made from, frame by frame, at the very steps: the
/// window's event queue feeds a recorder, and the script read back from it must hand the runtime
/// the same input in the same frames.
/// </summary>
public sealed class SessionRecorderTests
{
    private static string Snap(InputSnapshot s) =>
        $"{s.MousePosition.X},{s.MousePosition.Y} {(s.LeftButton ? "held" : "up")} wheel {s.WheelDelta} keys {string.Concat(Enum.GetValues<Key>().Where(s.IsKeyPressed))}";

    [Fact]
    public void Uneven_frames_of_clicks_drags_wheel_and_keys_replay_as_the_same_snapshots_in_the_same_frames()
    {
        // Per frame, what arrived from the window before it; some frames get nothing, one a whole click.
        var arrivals = new Action<WindowEventQueue>[]
        {
            q => q.Move(new Vector2(100, 100)),
            q => { q.Button(true, new Vector2(100, 100)); q.Button(false, new Vector2(100, 100)); },
            _ => { },
            q => { q.Wheel(1); q.Wheel(2); q.Press(Key.F3); q.Press(Key.F3); },
            q => { q.Button(true, new Vector2(300, 200)); q.Move(new Vector2(310, 200)); q.Move(new Vector2(320, 205.5f)); },
            q => { q.Move(new Vector2(330, 210)); q.Button(false, new Vector2(330, 210)); q.Press(Key.Escape); },
            _ => { },
        };
        float[] steps = { 1f / 60, 0.05f, 0.0001f, 1f / 144, 0.1f, 1f / 60, 0.033f, 0.02f, 0.02f };

        var live = new List<string>();
        var recording = new MemoryStream();
        var recorded = new Runtime();
        recorded.Screen.Resize(1280, 720);
        var queue = new WindowEventQueue();
        var snapshot = new InputSnapshot();
        using (var recorder = SessionRecorder.Create(new NonClosing(recording), 1280, 720))
        {
            for (int f = 0; f < steps.Length; f++)
            {
                if (f < arrivals.Length) arrivals[f](queue);
                queue.Fill(snapshot);
                live.Add(Snap(snapshot));
                recorder.Frame(snapshot, recorded.Screen, recorded.Time.UnscaledTimeAsDouble, steps[f]);
                recorded.Input.Submit(snapshot);
                recorded.Step(steps[f]);
            }
        }
        // The click of frame 1 is pressed there and released in frame 2; the second F3 waits a frame.
        Assert.Equal("100,100 held wheel 0 keys ", live[1]);
        Assert.Equal("100,100 up wheel 0 keys ", live[2]);
        Assert.Equal("100,100 up wheel 3 keys F3", live[3]);
        Assert.Equal("320,205.5 held wheel 0 keys F3", live[4]);

        var script = ScriptedInput.Parse(System.Text.Encoding.UTF8.GetString(recording.ToArray()), "session.jsonl");
        Assert.Equal(steps.Length, script.StepCount);
        var replayed = new List<string>();
        var replay = new Runtime();
        replay.Screen.Resize(1280, 720);
        for (int f = 0; f < script.StepCount; f++)
        {
            float step = script.StepOf(f)!.Value;
            Assert.Equal(steps[f], step);
            script.FillNext(snapshot, replay, step);
            replayed.Add(Snap(snapshot));
            replay.Step(step);
        }
        Assert.Equal(live, replayed);
        Assert.Equal(recorded.Time.UnscaledTimeAsDouble, replay.Time.UnscaledTimeAsDouble);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var rt = new Runtime();
        rt.Screen.Resize(1280, 720);
        var snapshot = new InputSnapshot();
        using var recorder = SessionRecorder.Create(Stream.Null, 1280, 720);
        // Past the writer's first flush, which makes its byte buffer.
        for (int f = 0; f < 1000; f++)
        {
            snapshot.MousePosition = new Vector2(f, f);
            recorder.Frame(snapshot, rt.Screen, f / 60.0, 1f / 60);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1000; f < 2000; f++)
        {
            snapshot.MousePosition = new Vector2(f, 2 * f);
            snapshot.LeftButton = f % 7 == 0;
            snapshot.WheelDelta = f % 5 == 0 ? 1 : 0;
            recorder.Frame(snapshot, rt.Screen, f / 60.0, 1f / 60);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Keeps the bytes readable after the recorder closes its writer.</summary>
    private sealed class NonClosing(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
