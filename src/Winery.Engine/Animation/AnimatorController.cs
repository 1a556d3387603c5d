/*
 * Turns a JSON animator graph into checked arrays in which most references by name have become
 * indexes. LoadShared consults a process-wide cache, Load reads the file within a size limit,
 * Parse deserializes the text, and Build fills a private instance before it is handed out. Build
 * works in dependency order: parameters and triggers, then clips, then layers, because states look
 * up clips and parameters, and transitions look up states, triggers and parameters. The first
 * broken rule throws an AnimatorControllerException naming file and field, so a caller gets a
 * whole graph or none.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Winery.Engine.Platform;

namespace Winery.Engine.Animation;

/// <summary>
/// A loaded animator graph: parameters, triggers, layers of states and transitions, and clips.
/// Immutable once loaded, so every animator of a runtime that names the same file shares one.
/// </summary>
internal sealed class AnimatorController
{

    /// <summary>
    /// An entry's index is its component offset within a path's nine pose slots: position 0 to 2,
    /// rotation 3 to 5, scale 6 to 8. AddCurves uses the found index directly, so the order must
    /// match PoseSlot or curves would land in the wrong slots.
    /// </summary>
    private static readonly string[] ComponentNames =
    {
        "position.x", "position.y", "position.z",
        "rotation.x", "rotation.y", "rotation.z",
        "scale.x", "scale.y", "scale.z",
    };

    /// <summary>
    /// Private, so instances come only from Parse, which runs Build before returning one.
    /// </summary>
    private AnimatorController(string file)
    {
        File = file;
    }

    /// <summary>The file as error messages name it.</summary>
    public string File { get; }

    /// <summary>
    /// Shares its indexes with ParameterDefaults; speed parameters and conditions store such an
    /// index instead of the name.
    /// </summary>
    public string[] ParameterNames { get; private set; } = Array.Empty<string>();

    public float[] ParameterDefaults { get; private set; } = Array.Empty<float>();

    /// <summary>
    /// Transitions store an index into this array, so its order is fixed once the layers are built.
    /// </summary>
    public string[] TriggerNames { get; private set; } = Array.Empty<string>();

    public AnimatorLayerDef[] Layers { get; private set; } = Array.Empty<AnimatorLayerDef>();

    /// <summary>
    /// In file order with unique names; states hold references to these same clip objects.
    /// </summary>
    public AnimationClip[] Clips { get; private set; } = Array.Empty<AnimationClip>();

    /// <summary>
    /// Same order as Clips, gathered once at load so that readers need not build the list again.
    /// </summary>
    public IReadOnlyList<AnimationClipInfo> ClipInfos { get; private set; } = Array.Empty<AnimationClipInfo>();

    /// <summary>Child paths relative to the animator's object ("" is the object itself).</summary>
    public string[] Paths { get; private set; } = Array.Empty<string>();

    /// <summary>Per path, which of position, rotation and scale some clip drives (<see cref="PoseSlot"/> flags).</summary>
    public int[] DrivenGroups { get; private set; } = Array.Empty<int>();

    /// <summary>The pose slots that are ever written to a target: every slot of each driven group, in order.</summary>
    public int[] DrivenSlots { get; private set; } = Array.Empty<int>();

    /// <summary>
    /// Compares exactly, case included, and gives -1 for an unknown name; BuildTransition turns
    /// that into an error.
    /// </summary>
    public int IndexOfTrigger(string name) => Array.IndexOf(TriggerNames, name);

    public int IndexOfParameter(string name) => Array.IndexOf(ParameterNames, name);

    /// <summary>A graph is a few kilobytes; a file far larger is a wrong file, not a graph.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    // A graph is the same for every runtime of the process while its file is unchanged: each new
    // runtime (every scene load) would otherwise read and check the same few files again.
    private static readonly ConcurrentDictionary<string, (long Length, DateTime Written, AnimatorController Graph)> Shared = new(StringComparer.Ordinal);

    /// <summary>
    /// <see cref="Load"/>, once per process for each file as long as its length and time of
    /// writing stay the same; a file that failed is read again next time.
    /// </summary>
    public static AnimatorController LoadShared(string fullPath, string label)
    {
        // Looked at before the read: a file written meanwhile has a newer stamp than the one kept, and is read again.
        var info = new FileInfo(fullPath);
        // FileInfo keeps what it read at this first access, so the length and time used further
        // down describe the file as it was before the read.
        bool exists = info.Exists;
        // The existence test comes first because Length throws for a missing file. The label must
        // match too: it is stored in the graph as File, so the same path under another label is
        // parsed again and replaces the entry.
        if (exists && Shared.TryGetValue(fullPath, out var known) && known.Length == info.Length
            && known.Written == info.LastWriteTimeUtc && known.Graph.File == label)
            return known.Graph;
        // Throws before the store below, so a failed load adds nothing to the cache. No lock is
        // held: two threads that miss together each load a graph of their own, and the later store
        // is the one kept.
        var graph = Load(fullPath, label);
        // Without a stamp from before the read there is nothing to compare later, so a file that
        // appeared only in between is returned uncached.
        if (exists) Shared[fullPath] = (info.Length, info.LastWriteTimeUtc, graph);
        return graph;
    }

    /// <summary>Reads and checks a graph file; <paramref name="label"/> names it in errors.</summary>
    public static AnimatorController Load(string fullPath, string label)
    {
        string text;
        try
        {
            text = BoundedFile.ReadAllText(fullPath, MaxFileBytes);
        }
        catch (FileRefusedException e)
        {
            throw new AnimatorControllerException($"{label}: the animator graph {e.Problem}.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures are wrapped here; any other exception type passes
            // through unchanged.
            throw new AnimatorControllerException($"{label}: cannot read the animator graph: {e.Message}", e);
        }
        return Parse(text, label);
    }

    /// <summary>
    /// Needs no file: the label only names the source in messages. The serializer refuses malformed
    /// JSON, wrong value types and unknown members; Build then checks what the values mean.
    /// </summary>
    public static AnimatorController Parse(string json, string label)
    {
        AnimatorGraphJson? graph;
        try
        {
            graph = JsonSerializer.Deserialize(json, AnimatorGraphJsonContext.Default.AnimatorGraphJson);
        }
        catch (JsonException e)
        {
            // Strips the JSON root so the path reads like Build's own field names:
            // "$.layers[0].states[1].speed" becomes "layers[0].states[1].speed".
            string where = e.Path is null ? "" : $" {e.Path.TrimStart('$', '.')}";
            string line = e.LineNumber is long l ? $" (line {l + 1})" : "";
            throw new AnimatorControllerException($"{label}{line}:{where}: {e.Message}", e);
        }
        // The JSON literal null deserializes without an exception and gives a null graph.
        if (graph is null) throw new AnimatorControllerException($"{label}: the file holds no animator graph.");
        var c = new AnimatorController(label);
        c.Build(graph);
        return c;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// ?? and switch expressions and the compiler sees that the path ends there.
    /// </summary>
    private AnimatorControllerException Error(string field, string problem) => new($"{File}: {field}: {problem}");

    private void Build(AnimatorGraphJson g)
    {
        // A missing list counts as empty for parameters, triggers and clips; only layers are
        // required.
        var parameters = g.Parameters ?? new List<AnimatorParameterJson>();
        ParameterNames = new string[parameters.Count];
        ParameterDefaults = new float[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            string field = $"parameters[{i}]";
            ParameterNames[i] = RequireUniqueName(p.Name, $"{field}.name", ParameterNames, i);
            // A missing type is accepted as float; the comparison is case-sensitive, so "Float" is
            // refused.
            if (p.Type is not null and not "float")
                throw Error($"{field}.type", $"'{p.Type}' is not a parameter type; only \"float\" is known.");
            ParameterDefaults[i] = p.Default;
        }

        var triggers = g.Triggers ?? new List<string>();
        TriggerNames = new string[triggers.Count];
        for (int i = 0; i < triggers.Count; i++) TriggerNames[i] = RequireUniqueName(triggers[i], $"triggers[{i}]", TriggerNames, i);

        BuildClips(g.Clips ?? new List<AnimationClipJson>());

        var layers = g.Layers;
        if (layers is null || layers.Count == 0) throw Error("layers", "an animator graph needs at least one layer.");
        Layers = new AnimatorLayerDef[layers.Count];
        for (int i = 0; i < layers.Count; i++) Layers[i] = BuildLayer(layers[i], $"layers[{i}]");
    }

    /// <summary>
    /// The path list and its driven flags grow side by side across all clips, so a path used by
    /// several clips has one index. Paths are only appended, which keeps the slots given to earlier
    /// curves valid.
    /// </summary>
    private void BuildClips(List<AnimationClipJson> clips)
    {
        var paths = new List<string>();
        var driven = new List<int>();
        Clips = new AnimationClip[clips.Count];
        var names = new string[clips.Count];
        for (int i = 0; i < clips.Count; i++)
        {
            var cj = clips[i];
            string field = $"clips[{i}]";
            names[i] = RequireUniqueName(cj.Name, $"{field}.name", names, i);
            // Written as a negated comparison so that NaN fails as well; infinity passes "above 0"
            // and needs its own test.
            if (!(cj.Length > 0f) || float.IsInfinity(cj.Length)) throw Error($"{field}.length", $"{cj.Length} is not a length in seconds above 0.");
            var curves = new List<AnimationCurve>();
            var list = cj.Curves ?? new List<AnimationCurveJson>();
            for (int k = 0; k < list.Count; k++)
                AddCurves(list[k], $"{field}.curves[{k}]", paths, driven, curves);
            Clips[i] = new AnimationClip(names[i], cj.Length, cj.Loop, curves.ToArray());
        }
        Paths = paths.ToArray();
        DrivenGroups = driven.ToArray();
        // Lists whole groups, even when a clip drives one axis. If path 1 has only rotation.y
        // driven, its slots are 9 + 3, 9 + 4 and 9 + 5, that is 12, 13 and 14.
        var slots = new List<int>();
        for (int p = 0; p < DrivenGroups.Length; p++)
        {
            for (int c = 0; c < PoseSlot.PerPath; c++)
                if ((DrivenGroups[p] & PoseSlot.GroupOf(c)) != 0) slots.Add(p * PoseSlot.PerPath + c);
        }
        DrivenSlots = slots.ToArray();
        var infos = new AnimationClipInfo[Clips.Length];
        for (int i = 0; i < Clips.Length; i++) infos[i] = Clips[i].Info;
        ClipInfos = infos;
    }

    /// <summary>
    /// Checks one stored curve, registers its path, and appends one curve to the clip's list, or
    /// three for "scale".
    /// </summary>
    private void AddCurves(AnimationCurveJson cj, string field, List<string> paths, List<int> driven, List<AnimationCurve> curves)
    {
        // A missing path means the animator's own object. The empty string passes the check below,
        // while "/arm", "arm/" and "a//b" would each contain an empty name and are refused.
        string path = cj.Path ?? "";
        if (path.StartsWith('/') || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
            throw Error($"{field}.path", $"'{path}' is not a child path (names joined by '/').");
        var keys = cj.Keys;
        if (keys is null || keys.Count == 0) throw Error($"{field}.keys", "a curve needs at least one key.");
        var times = new float[keys.Count];
        var values = new float[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (key is null || key.Length != 2) throw Error($"{field}.keys[{i}]", "a key is a pair [time, value].");
            if (!float.IsFinite(key[0]) || !float.IsFinite(key[1])) throw Error($"{field}.keys[{i}]", "time and value must be finite numbers.");
            // Times must strictly rise, so no two neighbouring keys span zero time: keys at 0, 0.5
            // and 0.5 fail at keys[2]. The first key has nothing before it to compare with.
            if (i > 0 && key[0] <= times[i - 1]) throw Error($"{field}.keys[{i}]", $"time {key[0]} does not come after the previous key's {times[i - 1]}.");
            times[i] = key[0];
            values[i] = key[1];
        }

        string property = cj.Property ?? "";
        int first, count;
        if (property == "scale")
        {
            // A uniform scale drives the three axes with the same keys.
            first = PoseSlot.ScaleX;
            count = 3;
        }
        else
        {
            // Gives the component offset, for example 4 for "rotation.y"; a missing property was
            // turned into "" and ends in the error below.
            first = Array.IndexOf(ComponentNames, property);
            count = 1;
            if (first < 0)
                throw Error($"{field}.property", $"'{property}' is not an animatable property; use position.x|y|z, rotation.x|y|z (degrees), scale.x|y|z or scale.");
        }

        // A new path takes the next index and gets a zero flag entry in the same step, which keeps
        // both lists aligned.
        int pathIndex = paths.IndexOf(path);
        if (pathIndex < 0)
        {
            pathIndex = paths.Count;
            paths.Add(path);
            driven.Add(0);
        }
        for (int c = first; c < first + count; c++)
        {
            // Slot number over all paths: path 2 with rotation.y gives 2 * 9 + 4 = 22.
            int index = pathIndex * PoseSlot.PerPath + c;
            driven[pathIndex] |= PoseSlot.GroupOf(c);
            // The list holds only the current clip's curves, so different clips may drive the same
            // slot. Within one clip, "scale" followed by "scale.x" on the same path fails here.
            foreach (var existing in curves)
                if (existing.Slot == index) throw Error($"{field}.property", $"the clip drives '{path}' {ComponentNames[c]} twice.");
            // The three curves of a uniform scale are given the same two key arrays.
            curves.Add(new AnimationCurve(index, times, values, cj.Additive));
        }
    }

    /// <summary>
    /// Resolves one layer. State names are collected first because the default state and the
    /// transitions refer to states by their index in that list.
    /// </summary>
    private AnimatorLayerDef BuildLayer(AnimatorLayerJson lj, string field)
    {
        string name = lj.Name ?? "";
        var sj = lj.States;
        if (sj is null || sj.Count == 0) throw Error($"{field}.states", "a layer needs at least one state.");
        var states = new AnimatorStateDef[sj.Count];
        var stateNames = new string[sj.Count];
        for (int i = 0; i < sj.Count; i++)
        {
            var s = sj[i];
            string sf = $"{field}.states[{i}]";
            stateNames[i] = RequireUniqueName(s.Name, $"{sf}.name", stateNames, i);
            // BuildTransition tests for "any" before it looks up names, so a state called that
            // could never be named as a source.
            if (stateNames[i] == "any") throw Error($"{sf}.name", "\"any\" names every state in transitions and cannot be a state's name.");
            AnimationClip? clip = null;
            if (!string.IsNullOrEmpty(s.Clip))
            {
                clip = Array.Find(Clips, c => c.Name == s.Clip) ?? throw Error($"{sf}.clip", $"no clip named '{s.Clip}'.");
            }
            // Zero and negative speeds pass; only NaN and infinities are refused.
            if (!float.IsFinite(s.Speed)) throw Error($"{sf}.speed", "the speed must be a finite number.");
            int speedParameter = -1;
            if (!string.IsNullOrEmpty(s.SpeedParameter))
            {
                speedParameter = IndexOfParameter(s.SpeedParameter);
                if (speedParameter < 0) throw Error($"{sf}.speedParameter", $"no parameter named '{s.SpeedParameter}'.");
            }
            // The state's own loop setting wins over the clip's: false on a looping clip gives
            // false, a missing value takes the clip's, and a state without either does not loop.
            states[i] = new AnimatorStateDef
            {
                Name = stateNames[i],
                Clip = clip,
                Speed = s.Speed,
                SpeedParameter = speedParameter,
                Loop = s.Loop ?? clip?.Loop ?? false,
            };
        }

        // Without a named default the layer starts from its first state.
        int defaultState = 0;
        if (!string.IsNullOrEmpty(lj.DefaultState))
        {
            defaultState = Array.IndexOf(stateNames, lj.DefaultState);
            if (defaultState < 0) throw Error($"{field}.defaultState", $"no state named '{lj.DefaultState}'.");
        }

        var tj = lj.Transitions ?? new List<AnimatorTransitionJson>();
        var transitions = new AnimatorTransitionDef[tj.Count];
        // Built after all states, so a transition may name any state of its layer, whatever the
        // order in the file.
        for (int i = 0; i < tj.Count; i++) transitions[i] = BuildTransition(tj[i], $"{field}.transitions[{i}]", stateNames);
        return new AnimatorLayerDef { Name = name, DefaultState = defaultState, States = states, Transitions = transitions };
    }

    private AnimatorTransitionDef BuildTransition(AnimatorTransitionJson t, string field, string[] stateNames)
    {
        int from = t.From == "any" ? -1 : Array.IndexOf(stateNames, t.From ?? "");
        // The index -1 stands both for "any" and for a failed lookup, so the text is tested again
        // to tell them apart.
        if (t.From != "any" && from < 0) throw Error($"{field}.from", $"no state named '{t.From}' (or \"any\").");
        // "any" is no valid target: no state can carry that name, so the lookup fails.
        int to = Array.IndexOf(stateNames, t.To ?? "");
        if (to < 0) throw Error($"{field}.to", $"no state named '{t.To}'.");
        int trigger = -1;
        if (!string.IsNullOrEmpty(t.Trigger))
        {
            trigger = IndexOfTrigger(t.Trigger);
            if (trigger < 0) throw Error($"{field}.trigger", $"no trigger named '{t.Trigger}'.");
        }
        // Zero is allowed and is also what a missing duration gives; the negated comparison
        // refuses NaN.
        if (!(t.Duration >= 0f) || float.IsInfinity(t.Duration)) throw Error($"{field}.duration", $"{t.Duration} is not a duration in seconds of 0 or more.");
        // NaN marks "no exit time", because 0 is a valid exit time and could not serve as the
        // mark.
        float exitTime = float.NaN;
        if (t.ExitTime is float e)
        {
            // There is no upper limit of 1, so an exit time such as 1.5 is accepted.
            if (!(e >= 0f) || float.IsInfinity(e)) throw Error($"{field}.exitTime", $"{e} is not a normalized time of 0 or more.");
            exitTime = e;
        }

        var cj = t.Conditions ?? new List<AnimatorConditionJson>();
        var conditions = new AnimatorCondition[cj.Count];
        for (int i = 0; i < cj.Count; i++)
        {
            var c = cj[i];
            string cf = $"{field}.conditions[{i}]";
            int p = IndexOfParameter(c.Parameter ?? "");
            if (p < 0) throw Error($"{cf}.parameter", $"no parameter named '{c.Parameter}'.");
            // The mode is required: a missing one falls to the last arm and throws. Both modes
            // compare strictly, so a parameter equal to the threshold satisfies neither.
            var mode = c.Mode switch
            {
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                _ => throw Error($"{cf}.mode", $"'{c.Mode}' is not a condition mode; use \"greater\" or \"less\"."),
            };
            conditions[i] = new AnimatorCondition(p, mode, c.Threshold);
        }

        // A transition with nothing to wait for would fire every frame, forever.
        if (trigger < 0 && float.IsNaN(exitTime) && conditions.Length == 0)
            throw Error(field, "a transition needs a trigger, an exit time or a condition.");
        return new AnimatorTransitionDef { From = from, To = to, Trigger = trigger, Duration = t.Duration, ExitTime = exitTime, Conditions = conditions };
    }

    /// <summary>
    /// Compares only the first entries up to count, since callers pass the array they are still
    /// filling. The comparison is exact, so "Run" and "run" are two names.
    /// </summary>
    private string RequireUniqueName(string? name, string field, string[] earlier, int count)
    {
        if (string.IsNullOrEmpty(name)) throw Error(field, "a name is required.");
        for (int i = 0; i < count; i++)
            if (earlier[i] == name) throw Error(field, $"'{name}' is named twice.");
        return name;
    }
}

/// <summary>
/// The graph's stored form, read with code generated at build time: read by reflection, the first
/// graph of a process took 60–130 ms of the start's scene load, about twice what it takes now.
/// </summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
[System.Text.Json.Serialization.JsonSerializable(typeof(AnimatorGraphJson))]
internal sealed partial class AnimatorGraphJsonContext : System.Text.Json.Serialization.JsonSerializerContext
{
}
