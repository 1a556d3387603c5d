/*
 * Checks how an Animator refuses a controller it cannot load: a name it does not accept, a file
 * that is not there, or a graph with wrong content. The tests attach an Animator through
 * AnimatorFixture, whose runtime rethrows failures, so the load error comes straight out of
 * AddAnimator. The assertions look for fragments of the message (object, file or field) and not
 * for its full wording, so those fragments are what the loader has to keep.
 */
using Winery.Engine.Animation;

namespace Winery.Engine.Tests.Animation;

public class AnimatorControllerErrorTests
{
    [Theory]
    [InlineData("../secrets")]
    [InlineData("a/../../b")]
    [InlineData("/etc/passwd")]
    [InlineData("worker.json")]
    [InlineData("wor ker")]
    [InlineData("a//b")]
    [InlineData("C:\\x")]
    public void A_controller_name_outside_the_allowed_letters_is_refused(string name)
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));

        var e = Assert.Throws<AnimatorControllerException>(() => f.AddAnimator(name));

        Assert.Contains("controller", e.Message, StringComparison.Ordinal);
        // The quoted 'Worker' is the name of the fixture's root object. The graph is called
        // "worker" in lower case, and the ordinal comparison keeps the two apart.
        Assert.Contains("'Worker'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_named_in_the_error()
    {
        using var f = new AnimatorFixture();

        var e = Assert.Throws<AnimatorControllerException>(() => f.AddAnimator("nobody"));

        Assert.Contains(Path.Combine("animators", "nobody.json"), e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_animator_that_failed_to_load_keeps_failing_its_calls_and_is_skipped_by_the_frame()
    {
        using var f = new AnimatorFixture();
        var obj = f.Runtime.CreateObject("o");
        // The exception leaves AddAnimator before it can return the component, but the component
        // stays on the object and is fetched from there. The step must then pass without throwing,
        // although this runtime rethrows failures, while a direct call such as SetTrigger raises
        // the load error again.
        Assert.Throws<AnimatorControllerException>(() => f.AddAnimator("nobody", obj));
        var a = obj.GetComponent<Animator>()!;

        f.Runtime.Step(AnimatorFixture.Step);

        Assert.False(a.HasController);
        Assert.Throws<AnimatorControllerException>(() => a.SetTrigger("Walking"));
    }

    /// <summary>
    /// Each row holds a label, a broken graph and the field path its error must contain. Rows built
    /// from TwoStates rely on Replace finding its text: if that text changes, Replace returns the
    /// good graph and the test fails because nothing is thrown. Renaming Walking to Idle also
    /// leaves transitions[0] without a target, yet the error must name states[1].name.
    /// </summary>
    public static TheoryData<string, string, string> BadGraphs => new()
    {
        { "transition to nowhere", AnimatorFixture.TwoStates().Replace("\"to\": \"Walking\"", "\"to\": \"Walkin\"", StringComparison.Ordinal), "layers[0].transitions[0].to" },
        { "unknown trigger", AnimatorFixture.TwoStates().Replace("\"trigger\": \"Idle\"", "\"trigger\": \"Rest\"", StringComparison.Ordinal), "layers[0].transitions[1].trigger" },
        { "unknown clip", AnimatorFixture.TwoStates().Replace("\"clip\": \"walk\"", "\"clip\": \"wlak\"", StringComparison.Ordinal), "layers[0].states[1].clip" },
        { "unknown property", AnimatorFixture.TwoStates().Replace("rotation.x", "rotation.w", StringComparison.Ordinal), "clips[1].curves[1].property" },
        { "keys out of order", AnimatorFixture.TwoStates().Replace("[[0, 0], [1, 90], [2, 0]]", "[[0, 0], [2, 90], [1, 0]]", StringComparison.Ordinal), "clips[1].curves[1].keys[2]" },
        { "zero length", AnimatorFixture.TwoStates().Replace("\"length\": 2.0", "\"length\": 0", StringComparison.Ordinal), "clips[1].length" },
        { "unknown default state", AnimatorFixture.TwoStates().Replace("\"defaultState\": \"Idle\"", "\"defaultState\": \"Sleep\"", StringComparison.Ordinal), "layers[0].defaultState" },
        { "duplicate state", AnimatorFixture.TwoStates().Replace("\"name\": \"Walking\"", "\"name\": \"Idle\"", StringComparison.Ordinal), "layers[0].states[1].name" },
        { "unknown field", AnimatorFixture.TwoStates().Replace("\"loop\": true, \"curves\"", "\"lop\": true, \"curves\"", StringComparison.Ordinal), "lop" },
        { "wrong type", AnimatorFixture.TwoStates().Replace("\"length\": 2.0", "\"length\": \"long\"", StringComparison.Ordinal), "clips[1].length" },
        { "transition that waits for nothing", """{ "layers": [ { "states": [ { "name": "A" } ], "transitions": [ { "from": "any", "to": "A" } ] } ] }""", "layers[0].transitions[0]" },
        { "no layers", """{ "layers": [] }""", "layers" },
        { "not JSON", "{ layers: ", "line" },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void A_bad_graph_is_refused_naming_the_file_and_the_field(string why, string json, string field)
    {
        _ = why;
        using var f = new AnimatorFixture(("broken", json));

        var e = Assert.Throws<AnimatorControllerException>(() => f.AddAnimator("broken"));

        Assert.Contains("broken.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }
}
