/*
 * Turns lifecycle hooks into text so that a test can assert on their order: each override passes
 * its name to Add, which appends "label.hook" to Calls. Recorders given the same list interleave
 * their entries in the order their hooks ran.
 */
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared list.</summary>
internal sealed class Recorder : Component
{
    public List<string> Calls { get; set; } = new();

    public string Label { get; set; } = "r";

    private void Add(string hook) => Calls.Add($"{Label}.{hook}");

    protected internal override void OnCreated() => Add("created");

    protected internal override void OnEnabled() => Add("enabled");

    protected internal override void OnStarted() => Add("started");

    protected internal override void Update() => Add("update");

    protected internal override void LateUpdate() => Add("late");

    protected internal override void OnDisabled() => Add("disabled");

    protected internal override void OnDestroyed() => Add("destroyed");
}
