/*
 * Checks the scene loader from JSON text to live objects: which values, references and templates
 * come out of a sound file, and which problem lines a faulty one gives. Each test makes its own
 * LoaderFixture, writes the template or scene files it needs, and only then loads, with Load for
 * text that must succeed and LoadFails for text that must not. The tables BadFields and BadFiles
 * each feed one theory, where an expected text need only be part of some reported problem; tests
 * of a single problem mostly compare the whole line. AssertEmpty after a failure holds the central
 * rule that a refused scene leaves nothing behind.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Data;

namespace Winery.Engine.Tests.Data;

public class SceneLoaderTests
{
    /// <summary>
    /// Must be written as templates/worker.json before a scene that names "worker" is loaded. Its
    /// home is null, so a clone logs "home=none", and the child Hand lets a test see that children
    /// are cloned too.
    /// </summary>
    private const string WorkerTemplate = """
        { "root": { "id": "w", "name": "WorkerPrefab", "components": [ { "type": "Worker", "fields": { "home": null } } ],
                    "children": [ { "id": "hand", "name": "Hand" } ] } }
        """;

    /// <summary>
    /// The shelf refers to p1, p2 and bob before the text declares them, and bob refers back to the
    /// shelf, so references can be resolved only once the objects they name are known. Tests read
    /// the roots by position, so keep Shelf first and Bob second. The table gives one key by name
    /// and one by number.
    /// </summary>
    private const string Plant = """
        { "objects": [
          // Comments are allowed: designers leave notes.
          { "id": "shelf", "name": "Shelf", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2, "layer": 5, "tag": "Storage",
            "components": [
              { "type": "Shelf", "fields": {
                  "capacity": 12, "big": 9000000000, "small": 255, "speed": 1.5, "weight": 0.25, "open": true, "label": null,
                  "fruit": "Grape", "offset": [0.5, 0, -1], "turn": [0, 90, 0], "tint": "#FF000080",
                  "places": [ { "ref": "p1" }, { "ref": "p2" } ],
                  "slots": [ { "offset": [1, 1, 1], "anchor": { "ref": "p2" } } ],
                  "recipe": { "name": "red", "amounts": [1, 2, 3] },
                  "worker": { "ref": "bob" },
                  "target": { "ref": "p1" },
                  "machine": { "ref": "shelf", "component": "Filler" },
                  "prefab": { "template": "worker" },
                  "table": [ { "Key": "Apple", "Value": { "ref": "p1" } }, { "Key": 0, "Value": null } ]
              } },
              { "type": "Press" },
              { "type": "Filler", "enabled": false }
            ],
            "children": [
              { "id": "p1", "name": "Place 1", "position": [0, 0, 1] },
              { "id": "p2", "name": "Place 2", "active": false }
            ] },
          { "id": "bob", "name": "Bob", "components": [ { "type": "Worker", "fields": { "home": { "ref": "shelf" } } } ] }
        ] }
        """;

    [Fact]
    public void A_scene_loads_with_its_values_references_templates_and_derived_state()
    {
        using var fx = new LoaderFixture();
        fx.Write("templates/worker.json", WorkerTemplate);
        fx.Load(Plant);
        var rt = fx.Runtime;

        Assert.Equal(new[] { "Shelf", "Bob" }, rt.Scene.Roots.Select(r => r.Name));
        var shelfObj = rt.Scene.Roots[0];
        Assert.Equal(new Vector3(1, 2, 3), shelfObj.Transform.LocalPosition);
        // Rotations are compared by the angle between them, so small rounding in the conversion
        // from the three JSON angles does not fail the test.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 90, 0), shelfObj.Transform.LocalRotation) < 0.01f);
        // The JSON gives scale as the single number 2, which must spread to all three axes; a list
        // of three numbers is the other form.
        Assert.Equal(new Vector3(2), shelfObj.Transform.LocalScale);
        Assert.Equal(5, shelfObj.Layer);
        Assert.Equal("Storage", shelfObj.Tag);

        var shelf = shelfObj.GetComponent<Shelf>()!;
        var p1 = shelfObj.Transform.GetChild(0);
        var p2 = shelfObj.Transform.GetChild(1);
        // 9000000000 does not fit an int and 255 is the largest byte, so these two values show
        // that numbers are read at the width of their field.
        Assert.Equal((12, 9000000000L, (byte)255, 1.5f, 0.25, true), (shelf.capacity, shelf.big, shelf.small, shelf.speed, shelf.weight, shelf.open));
        Assert.Null(shelf.label);
        Assert.Equal(Fruit.Grape, shelf.fruit);
        Assert.Equal(new Vector3(0.5f, 0, -1), shelf.offset);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 90, 0), shelf.turn) < 0.01f);
        // The last two hex digits are the alpha: 80 is 128 in decimal, hence 128 / 255, while FF
        // gives a full red of 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), shelf.tint);
        Assert.Equal(new[] { p1, p2 }, shelf.places);
        Assert.Equal(new Vector3(1), shelf.slots.Single().offset);
        Assert.Same(p2, shelf.slots[0].anchor);
        // The JSON has no entry for total. The 6 is derived from the amounts, 1 + 2 + 3.
        Assert.Equal(("red", 6), (shelf.recipe!.name, shelf.recipe.total));
        // The field's type decides what a plain ref yields: bob's Worker component here, the
        // object itself for target, and the Transform for places and anchor.
        Assert.Same(rt.Scene.Roots[1].GetComponent<Worker>(), shelf.worker);
        Assert.Same(p1.SceneObject, shelf.target);
        // The shelf object carries a Press as well as a Filler; the "component" key in the
        // reference settles which one is meant.
        Assert.IsType<Filler>(shelf.machine);
        // The key 0 comes out as Fruit.Grape, so an enum key may be a name or a number. Entries
        // keep their order, and a null value stays null.
        Assert.Equal(new[] { (Fruit.Apple, p1), (Fruit.Grape, (Transform?)null) }, shelf.table.Select(e => (e.Key, e.Value)));
        Assert.False(shelfObj.GetComponent<Filler>()!.Enabled);
        Assert.False(p2.SceneObject.ActiveInHierarchy);

        // The reference cycle shelf <-> bob holds, and fields were set before the creation hook ran.
        Assert.Same(shelf, rt.Scene.Roots[1].GetComponent<Worker>()!.home);
        // One line only: the worker template has been read by now as well, yet its own Worker ran
        // no creation hook.
        Assert.Equal(new[] { "created Bob home=Shelf" }, rt.Shared<HookLog>().Lines);

        // The template lives outside the scene, is read once per runtime and clones into a live copy.
        var prefab = shelf.prefab!;
        Assert.True(prefab.SceneObject.IsTemplate);
        Assert.DoesNotContain(prefab.SceneObject, rt.Scene.Roots);
        Assert.Same(prefab.SceneObject, rt.LoadTemplate("worker"));
        var copy = rt.Clone(prefab);
        Assert.False(copy.SceneObject.IsTemplate);
        Assert.Equal("Hand", copy.Transform.GetChild(0).SceneObject.Name);
        // The clone adds the second line, so the hook that the template skipped does run for a
        // live copy. Its home is "none" because the template's home is null.
        Assert.Equal(new[] { "created Bob home=Shelf", "created WorkerPrefab home=none" }, rt.Shared<HookLog>().Lines);
    }

    /// <summary>
    /// FULL is a marker that the body swaps for an absolute path: attribute arguments must be
    /// constants, and the fixture's content folder is known only at run time. The other two rows
    /// show that the .json ending may be left out.
    /// </summary>
    [Theory]
    [InlineData("scenes/small")]
    [InlineData("scenes/small.json")]
    [InlineData("FULL")]
    public void A_scene_file_loads_by_content_name_or_full_path_and_raises_scene_loaded(string path)
    {
        using var fx = new LoaderFixture();
        // The second object has an id but no name, and the expected root names show that the id
        // then serves as the name.
        fx.Write("scenes/small.json", """{ "objects": [ { "name": "Floor" }, { "id": "lamp" } ] }""");
        Scene? loaded = null;
        // The handler has to be attached before the load, since the event is raised during
        // LoadSceneNow and the test reads loaded straight after it.
        fx.Runtime.SceneLoaded += s => loaded = s;
        fx.Runtime.LoadSceneNow(path == "FULL" ? Path.Combine(fx.ContentRoot, "scenes", "small.json") : path);
        Assert.Equal(new[] { "Floor", "lamp" }, fx.Runtime.Scene.Roots.Select(r => r.Name));
        // The scene is named after its file, without folder or ending, whichever form of path was
        // used.
        Assert.Equal("small", loaded?.Name);
    }

    [Fact]
    public void A_problem_inside_a_template_names_the_template_file_and_fails_the_scene()
    {
        using var fx = new LoaderFixture();
        fx.Write("templates/bad.json", "{ \"root\": { \"id\": \"r\",\n \"components\": [ { \"type\": \"Shelf\", \"fields\": { \"capacity\": true } } ] } }");
        var e = fx.LoadFails("""{ "objects": [ { "components": [ { "type": "Worker", "fields": { "home": { "template": "bad" } } } ] } ] }""");
        // The place given is that of the template file, not of test.json, which only refers to it.
        // Assert.Single also makes sure that the scene adds no second problem of its own.
        Assert.Equal("templates/bad.json:2: object 'r', component 'Shelf', field 'capacity': expected a whole number, found a true/false value.", Assert.Single(e.Problems));
        fx.AssertEmpty();
    }

    [Fact]
    public void Templates_may_refer_to_themselves_and_to_each_other()
    {
        // Template a names b and b names a, so loading can end only if a template still being read
        // is handed out again rather than read anew. Following worker and then home must lead back
        // to the very same Shelf.
        using var fx = new LoaderFixture();
        fx.Write("templates/a.json", """{ "root": { "components": [ { "type": "Shelf", "fields": { "worker": { "template": "b" } } } ] } }""");
        fx.Write("templates/b.json", """{ "root": { "components": [ { "type": "Worker", "fields": { "home": { "template": "a" } } } ] } }""");
        var a = fx.Runtime.LoadTemplate("a").GetComponent<Shelf>()!;
        Assert.Same(a, a.worker!.home);
        // Templates loaded directly stay outside the scene, so the list of roots is still empty.
        Assert.Empty(fx.Runtime.Scene.Roots);
    }

    /// <summary>
    /// The word FIELDS is replaced by the row under test. It stands on the third line of the text,
    /// which is why the rows expect "test.json:3"; moving it breaks them. The prefab entry before
    /// it brings a template into each load, so the check that nothing remains covers templates too.
    /// Object b supplies a Worker and a Press for the rows that need a reference to something real.
    /// </summary>
    private const string FieldsScene = """
        { "objects": [
          { "id": "a", "components": [ { "type": "Shelf", "fields": { "prefab": { "template": "worker" },
            FIELDS
          } } ] },
          { "id": "b", "components": [ { "type": "Worker" }, { "type": "Press" } ] }
        ] }
        """;

    /// <summary>
    /// Each row pairs the JSON put in for FIELDS with text that a problem must contain. The range
    /// rows lie just past what a type can hold: 3000000000 is above the int limit of 2147483647, -1
    /// is below the byte minimum of 0, and 1e39 is above the float limit of about 3.4e38. Nested
    /// faults are named by their path, as in 'recipe.bogus' or 'places[1]', where list positions
    /// count from 0.
    /// </summary>
    public static TheoryData<string, string> BadFields => new()
    {
        { "\"capacity\": \"three\"", "test.json:3: object 'a', component 'Shelf', field 'capacity': expected a whole number, found the text \"three\"" },
        { "\"capacity\": 1.5", "field 'capacity': expected a whole number, found 1.5" },
        { "\"capacity\": 3000000000", "field 'capacity': 3000000000 is out of range for Int32" },
        { "\"small\": -1", "field 'small': -1 is out of range for Byte" },
        { "\"speed\": 1e39", "test.json:3: object 'a', component 'Shelf', field 'speed': 1e39 is out of range for float" },
        { "\"weight\": \"NaN\"", "field 'weight': NaN and infinities are not allowed" },
        { "\"fruit\": \"grape\"", "field 'fruit': 'grape' is not a Fruit (one of Grape, Apple)" },
        { "\"fruit\": 3", "field 'fruit': 3 is not a value of Fruit" },
        { "\"open\": 1", "field 'open': expected true or false, found the number 1" },
        { "\"nope\": 1", "test.json:3: object 'a', component 'Shelf', field 'nope': Shelf has no field 'nope'" },
        { "\"worker\": { \"ref\": \"zzz\" }", "field 'worker': no object has the id 'zzz' in this file" },
        { "\"worker\": { \"ref\": \"a\" }", "field 'worker': object 'a' has no Worker" },
        { "\"worker\": \"b\"", "field 'worker': expected a reference" },
        { "\"machine\": { \"ref\": \"b\", \"component\": \"Worker\" }", "field 'machine': a Worker does not fit a field of type Machine" },
        { "\"machine\": { \"ref\": \"b\", \"component\": \"System.IO.File\" }", "unknown component type 'System.IO.File'" },
        { "\"tint\": \"#12\"", "field 'tint': expected a colour" },
        { "\"offset\": [1, 2]", "field 'offset': expected a list of 3 numbers" },
        { "\"recipe\": { \"name\": \"r\", \"bogus\": 1 }", "field 'recipe.bogus': Recipe has no field 'bogus'" },
        { "\"places\": [ { \"ref\": \"b\" }, 5 ]", "field 'places[1]': expected a reference" },
        { "\"worker\": { \"template\": \"../escape\" }", "field 'worker': bad template name" },
        { "\"worker\": { \"template\": \"/etc/passwd\" }", "field 'worker': bad template name" },
        { "\"worker\": { \"template\": \"a\\\\b\" }", "field 'worker': bad template name" },
        { "\"worker\": { \"template\": \"missing\" }", "field 'worker': template 'missing': there is no file templates/missing.json" },
        { "\"capacity\": 1, \"capacity\": 2", "test.json:3: the key 'capacity' appears twice" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_field_value_is_named_with_file_line_object_and_field_and_nothing_is_created(string fields, string expected)
    {
        using var fx = new LoaderFixture();
        // The template must exist, or its absence would add a problem to each row that has nothing
        // to do with the field under test.
        fx.Write("templates/worker.json", WorkerTemplate);
        var e = fx.LoadFails(FieldsScene.Replace("FIELDS", fields, StringComparison.Ordinal));
        // Any one of the reported problems may match, so a row still passes if the same fault
        // leads to further problems.
        Assert.Contains(e.Problems, p => p.Contains(expected, StringComparison.Ordinal));
        fx.AssertEmpty();
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"objects\": [\n { \"id\": \"a\" },\n { \"id\": \"a\" } ] }", "test.json:3: object 'a', field 'id': the id 'a' is used twice in this file (first at line 2)" },
        { "{ \"objects\": [\n { \"id\": \"a\", \"components\": [ { \"type\": \"Nope\" } ] } ] }", "test.json:2: object 'a', component 'Nope': unknown component type 'Nope'" },
        { "{ \"objects\": [\n { \"components\": [ { \"type\": \"Transform\" } ] } ] }", "every object has its Transform already" },
        { "{ \"objects\": [\n { \"id\": \"a\", \"components\": [ { \"type\": \"Twin\" } ] } ] }", "the component type name 'Twin' is ambiguous" },
        { "{ \"objects\": [\n { \"id\": \"a\",\n", "test.json:3: not valid JSON" },
        { "{ \"objects\": [\n } ] }", "test.json:2: not valid JSON" },
        { "", "test.json:1: not valid JSON" },
        { "{ \"objects\": [\n { \"id\": \"a\",\n \"layer\": 40 } ] }", "test.json:3: object 'a', field 'layer': a layer is a number from 0 to 31, not 40" },
        { "{ \"objects\": [\n { \"id\": \"a\", \"colour\": 1 } ] }", "test.json:2: object 'a': unknown key 'colour'" },
        { "{ \"objects\": [\n { \"id\": \"a\", \"scale\": [1, 1] } ] }", "field 'scale': expected a list of 3 numbers" },
        { "{ \"scene\": [] }", "test.json:1: unknown key 'scene'" },
        { "[ 1 ]", "a scene file is an object" },
        { "{ \"objects\": [\n { \"id\": \"c\", \"components\": [ { \"type\": \"Checked\", \"fields\": { \"binding\": \"Open\" } } ] } ] }",
          "test.json:2: object 'c', component 'Checked': binding 'Open' names no method." },
        { "{ \"objects\": [\n { \"id\": \"t\", \"components\": [ { \"type\": \"ThrowsOnLoad\" } ] } ] }",
          "test.json:2: object 't', component 'ThrowsOnLoad': InvalidOperationException: derived state is broken" },
        { "{ \"objects\": [\n { \"id\": \"n\", \"components\": [ { \"type\": \"NeedsParts\", \"fields\": { \"parts\": [ { \"ref\": \"n\" } ] } } ] } ] }",
          "test.json:2: object 'n', component 'NeedsParts', field 'anchor': is required but not set" },
        { "{ \"objects\": [\n { \"id\": \"n\", \"components\": [ { \"type\": \"NeedsParts\", \"fields\": { \"anchor\": { \"ref\": \"n\" }, \"parts\": [] } } ] } ] }",
          "test.json:2: object 'n', component 'NeedsParts', field 'parts': is required but the list is empty" },
    };

    /// <summary>
    /// The counterpart of the two NeedsParts rows in BadFiles: object n refers to itself for both
    /// anchor and parts, which is enough to satisfy them. The field optional is absent from the
    /// JSON and must stay null without being reported.
    /// </summary>
    [Fact]
    public void Required_fields_that_are_set_load_and_optional_ones_may_stay_empty()
    {
        using var fx = new LoaderFixture();
        fx.Load("{ \"objects\": [ { \"id\": \"n\", \"components\": [ { \"type\": \"NeedsParts\", \"fields\": { \"anchor\": { \"ref\": \"n\" }, \"parts\": [ { \"ref\": \"n\" } ] } } ] } ] }");
        var parts = fx.Runtime.Scene.FindFirst<NeedsParts>()!;
        Assert.NotNull(parts.anchor);
        Assert.Null(parts.optional);
    }

    /// <summary>
    /// The row's text is the complete file and no template is written, so the reported line can be
    /// compared with the JSON as it stands.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_line_and_nothing_is_created(string json, string expected)
    {
        using var fx = new LoaderFixture();
        var e = fx.LoadFails(json);
        Assert.Contains(e.Problems, p => p.Contains(expected, StringComparison.Ordinal));
        fx.AssertEmpty();
    }

    /// <summary>
    /// Only the third object is at fault. The first two refer to each other's kind of content, a
    /// Shelf and a template, so there is real work to discard when the check of c fails.
    /// </summary>
    [Fact]
    public void A_failed_check_after_the_build_leaves_neither_objects_nor_templates_and_runs_no_hook()
    {
        using var fx = new LoaderFixture();
        fx.Write("templates/worker.json", WorkerTemplate);
        var e = fx.LoadFails("""
            { "objects": [
              { "id": "bob", "components": [ { "type": "Worker", "fields": { "home": { "ref": "s" } } } ] },
              { "id": "s", "components": [ { "type": "Shelf", "fields": { "prefab": { "template": "worker" } } } ] },
              { "id": "c", "components": [ { "type": "Checked", "fields": { "binding": "Missing" } } ] }
            ] }
            """);
        Assert.Equal("test.json:4: object 'c', component 'Checked': binding 'Missing' names no method.", Assert.Single(e.Problems));
        fx.AssertEmpty();
        // Running on after the failure gives a hook that was merely put off the chance to show
        // itself in the log, which must still be empty.
        fx.Runtime.Run(3);
        Assert.Empty(fx.Runtime.Shared<HookLog>().Lines);
    }

    [Fact]
    public void A_type_that_is_not_registered_is_refused_even_when_it_exists()
    {
        // The Worker class exists in these tests, but without registration its name means nothing
        // to the loader: a type is found by being registered, not by being present in the program.
        using var fx = new LoaderFixture(registerTestTypes: false);
        var e = fx.LoadFails("""{ "objects": [ { "id": "a", "components": [ { "type": "Worker" } ] } ] }""");
        Assert.Contains("unknown component type 'Worker'", Assert.Single(e.Problems), StringComparison.Ordinal);
        fx.AssertEmpty();
    }

    /// <summary>
    /// Climbing out with ".." is refused at the start and in the middle of a name, and so are an
    /// empty segment, as in scenes//x, and a space.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("scenes/../../outside")]
    [InlineData("scenes//x")]
    [InlineData("scenes/x y")]
    public void A_scene_name_that_leaves_the_content_folder_is_refused(string name)
    {
        using var fx = new LoaderFixture();
        var e = Assert.Throws<SceneLoadException>(() => fx.Runtime.LoadSceneNow(name));
        // The wording matters because none of these files exist: it tells a refused name from a
        // file that was not found.
        Assert.Contains("bad scene name", e.Message, StringComparison.Ordinal);
        Assert.Throws<SceneLoadException>(() => fx.Runtime.LoadTemplate(name));
    }

    [Fact]
    public void A_missing_template_is_named_by_its_file()
    {
        using var fx = new LoaderFixture();
        var e = Assert.Throws<SceneLoadException>(() => fx.Runtime.LoadTemplate("crates/red"));
        // With no scene file involved, the place before the colon is just "templates", without a
        // line. The folder in the template name carries over into the file path.
        Assert.Equal("templates: template 'crates/red': there is no file templates/crates/red.json.", Assert.Single(e.Problems));
    }

    [Fact]
    public void Problems_stop_at_a_readable_number()
    {
        using var fx = new LoaderFixture();
        // Layer 99 is outside 0 to 31, so each of the 30 objects gives exactly one problem.
        var objects = string.Join(",\n", Enumerable.Range(0, 30).Select(i => $"{{ \"id\": \"o{i}\", \"layer\": 99 }}"));
        var e = fx.LoadFails($"{{ \"objects\": [\n{objects}\n] }}");
        // The extra entry is the closing line that counts the rest. Since 30 problems leave 10
        // over, MaxKept is 20 and the list has 21 entries; changing MaxKept means changing the 10
        // expected below as well.
        Assert.Equal(SceneProblems.MaxKept + 1, e.Problems.Count);
        Assert.Equal("... and 10 more problems.", e.Problems[^1]);
    }
}
