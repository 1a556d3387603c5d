/*
 * Loads a scene that uses only engine components, then reads the values back through their public
 * properties. The same two assertion helpers run first on the loaded objects and then on their
 * clones, so loading and cloning are held to identical expectations. A failure on the first pass
 * points to the loader, one on the second to the cloner.
 */
using Winery.Engine.Core;
using Winery.Engine.Navigation;
using Winery.Engine.Particles;
using Winery.Engine.Rendering;
using Winery.Engine.UI;

namespace Winery.Engine.Tests.Data;

/// <summary>
/// Engine components keep their data fields private behind properties, under the names the scene
/// files use; the loader and the cloner must still reach them, inside nested data classes too.
/// </summary>
public class PrivateDataFieldTests
{
    /// <summary>
    /// The button's targetGraphic names an object that comes later in the data, so references have
    /// to resolve across the whole scene and not only backwards. Its "component" entry says which
    /// component of that object is meant. The crate's material is a nested data object inside a
    /// list.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "id": "panel", "name": "Panel", "components": [ { "type": "Canvas" }, { "type": "UiRect" } ],
            "children": [
              { "id": "bar", "name": "Bar", "components": [
                  { "type": "UiRect" },
                  { "type": "UiImage", "fields": { "sprite": "rounded", "fillAmount": 0.25, "color": "#336699" } },
                  { "type": "UiButton", "fields": { "interactable": false, "targetGraphic": { "ref": "label", "component": "UiText" } } }
              ] },
              { "id": "label", "name": "Label", "components": [ { "type": "UiRect" }, { "type": "UiText", "fields": { "text": "Level 2" } } ] }
            ] },
          { "id": "crate", "name": "Crate", "components": [
              { "type": "MeshRenderer", "fields": { "materials": [ { "color": "#A0703C", "texture": "wood" } ] } },
              { "type": "NavAgent", "fields": { "stoppingDistance": 0.4 } },
              { "type": "ParticleEffect", "fields": { "duration": 2.5, "emissionRate": 7, "playOnAwake": false } }
          ] }
        ] }
        """;

    [Fact]
    public void Private_fields_load_under_their_data_names_and_clones_copy_them()
    {
        // Without the test assembly registered, the type names in the scene must resolve to the
        // engine's own components.
        using var fx = new LoaderFixture(registerTestTypes: false);
        fx.Load(Scene);
        var rt = fx.Runtime;
        var panel = rt.Scene.FindObject("Panel")!;
        var crate = rt.Scene.FindObject("Crate")!;

        AssertPanel(panel);
        AssertCrate(crate);

        var panelCopy = rt.Clone(panel);
        var crateCopy = rt.Clone(crate);
        AssertPanel(panelCopy);
        AssertCrate(crateCopy);
        // The button's target is the copy's own label, not the original's.
        Assert.Same(panelCopy.Transform.FindChild("Label")!.SceneObject.GetComponent<UiText>(),
            panelCopy.Transform.FindChild("Bar")!.SceneObject.GetComponent<UiButton>()!.TargetGraphic);
    }

    /// <summary>
    /// Looks up bar and label below the panel it is given, so for a clone the expected label is the
    /// cloned one.
    /// </summary>
    private static void AssertPanel(SceneObject panel)
    {
        var bar = panel.Transform.FindChild("Bar")!.SceneObject;
        var image = bar.GetComponent<UiImage>()!;
        Assert.Equal(("rounded", 0.25f, Color.FromHex("#336699")), (image.Sprite, image.FillAmount, image.Color));
        var label = panel.Transform.FindChild("Label")!.SceneObject.GetComponent<UiText>()!;
        Assert.Equal("Level 2", label.Text);
        var button = bar.GetComponent<UiButton>()!;
        Assert.False(button.Interactable);
        Assert.Same(label, button.TargetGraphic);
        // The button was loaded with interactable false, so its target must already show the
        // disabled colour. This needs both the reference and the flag to have arrived, on the
        // loaded panel and on the copy.
        Assert.Equal(button.disabledColor, label.Tint);
    }

    private static void AssertCrate(SceneObject crate)
    {
        var renderer = crate.GetComponent<MeshRenderer>()!;
        var material = Assert.Single(renderer.SharedMaterials);
        // The data name "wood" has to come out as ProceduralTexture.Wood, and the hex text as the
        // same colour that FromHex gives.
        Assert.Equal((Color.FromHex("#A0703C"), ProceduralTexture.Wood), (material.color, material.Texture));
        Assert.Equal(0.4f, crate.GetComponent<NavAgent>()!.StoppingDistance);
        var effect = crate.GetComponent<ParticleEffect>()!;
        // The property names differ from the data names: "duration" is read back as MainDuration
        // and "emissionRate" as EmissionRateOverTime.
        Assert.Equal((2.5f, 7f), (effect.MainDuration, effect.EmissionRateOverTime));
    }
}
