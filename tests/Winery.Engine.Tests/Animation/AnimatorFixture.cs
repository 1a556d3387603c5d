/*
 * Gives the animator tests a runtime whose content root is a temporary folder, filled with graph
 * files before the runtime is created. The object tree is Worker, then Body, then LegL, which is
 * what the curve path "Body/LegL" in TwoStates resolves against when the Animator sits on the
 * root. Tests attach animators with AddAnimator, step the Runtime and read LegL or the Log;
 * disposing the fixture disposes the folder.
 */
using Winery.Engine.Animation;
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.Tests.Settings;

namespace Winery.Engine.Tests.Animation;

/// <summary>A content folder with animator graphs written by the test, and a worker-like object tree.</summary>
internal sealed class AnimatorFixture : IDisposable
{
    public const float Step = 0.05f;

    private readonly TempFolder folder = new();

    public AnimatorFixture(params (string Name, string Json)[] graphs)
    {
        foreach (var (name, json) in graphs) Write(name, json);
        // RethrowFailures turns a component's failure into an exception the test can catch. The
        // log sink can be passed here because property initializers run before the constructor
        // body.
        Runtime = new Runtime(new RuntimeOptions { RethrowFailures = true, ContentRoot = folder.Path, LogSinks = new[] { Log } });
        Root = Runtime.CreateObject("Worker");
        Body = Runtime.CreateObject("Body", Root.Transform);
        LegL = Runtime.CreateObject("LegL", Body.Transform).Transform;
    }

    public MemoryLogSink Log { get; } = new();

    public Runtime Runtime { get; }

    public SceneObject Root { get; }

    public SceneObject Body { get; }

    public Transform LegL { get; }

    public string ContentRoot => folder.Path;

    public void Write(string name, string json)
    {
        // The name may contain a slash: "machines/press" becomes animators/machines/press.json, so
        // the parent folder is created from the full path and not assumed to be animators.
        string path = folder[Path.Combine("animators", name + ".json")];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public Animator AddAnimator(string controller, SceneObject? on = null)
    {
        // The controller name is set before AddComponent because attaching is what loads the
        // graph; a bad name or file therefore throws from the next statement and nothing is
        // returned.
        var a = new Animator { controller = controller };
        (on ?? Root).AddComponent(a);
        return a;
    }

    /// <summary>A graph with states Idle (LegL position.y held at 0) and Walking (LegL position.y held at 10; rotation.x 0→90 over 1 s).</summary>
    public static string TwoStates(float duration = 0f, string extraTransitions = "") => $$"""
        {
          "parameters": [ { "name": "Speed", "type": "float", "default": 1 } ],
          "triggers": [ "Idle", "Walking" ],
          "layers": [ {
            "name": "Base", "defaultState": "Idle",
            "states": [
              { "name": "Idle", "clip": "idle" },
              { "name": "Walking", "clip": "walk", "speedParameter": "Speed" }
            ],
            "transitions": [
              { "from": "any", "to": "Walking", "trigger": "Walking", "duration": {{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}} },
              { "from": "any", "to": "Idle", "trigger": "Idle", "duration": 0 }
              {{extraTransitions}}
            ]
          } ],
          "clips": [
            { "name": "idle", "length": 1.0, "loop": true, "curves": [ { "path": "Body/LegL", "property": "position.y", "keys": [[0, 0], [1, 0]] } ] },
            { "name": "walk", "length": 2.0, "loop": true, "curves": [
              { "path": "Body/LegL", "property": "position.y", "keys": [[0, 10]] },
              { "path": "Body/LegL", "property": "rotation.x", "keys": [[0, 0], [1, 90], [2, 0]] }
            ] }
          ]
        }
        """;

    public void Dispose() => folder.Dispose();
}
