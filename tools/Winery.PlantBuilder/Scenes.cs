using System.Numerics;
using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>The files the builder writes: the plant scene, the ten-fold plant, the crowded plant and the templates.</summary>
internal static class Scenes
{
    public const string PlantFile = "scenes/plant.json";
    public const string PlantX10File = "scenes/plant-x10.json";
    public const string CrowdedFile = "scenes/crowded.json";

    /// <summary>Every file by its path under content/, in a fixed order.</summary>
    public static IEnumerable<(string Path, string Text)> All()
    {
        yield return (PlantFile, SceneWriter.Scene(PlantScene().FoldMarked()));
        yield return (PlantX10File, SceneWriter.Scene(PlantX10Scene().FoldMarked()));
        yield return (CrowdedFile, SceneWriter.Scene(CrowdedScene().FoldMarked()));
        foreach (var (name, root) in Items.Templates().Concat(Templates.All())) yield return ($"templates/{name}.json", SceneWriter.Template(root));
    }

    public static List<Node> PlantScene()
    {
        var plant = Plant.Build("", Vector3.Zero);
        var camera = Camera(V(0, 23f, -19.3f), new Vector2(-Plant.Width / 2, -Plant.Depth / 2 - 10f), new Vector2(Plant.Width / 2, Plant.Depth / 2 - 6f));
        var roots = new List<Node> { plant.Root, camera };
        roots.AddRange(Screen.Build(plant.Machines, camera));
        Frame(camera);
        return roots;
    }

    /// <summary>One plant whose workers crowd each other's jobs and whose shelves are small (<see cref="Crowded"/>).</summary>
    public static List<Node> CrowdedScene()
    {
        var plant = Crowded.Build();
        var camera = Camera(V(0, 23f, -19.3f), new Vector2(-Plant.Width / 2, -Plant.Depth / 2 - 10f), new Vector2(Plant.Width / 2, Plant.Depth / 2 - 6f));
        var roots = new List<Node> { plant.Root, camera };
        roots.AddRange(Screen.Build(plant.Machines, camera));
        Frame(camera);
        return roots;
    }

    /// <summary>Ten plants in two rows of five, each with its own floor, workers, machines and lines.</summary>
    public static List<Node> PlantX10Scene()
    {
        const float spacingX = Plant.Width + 4f;
        const float spacingZ = Plant.Depth + 4f;
        var roots = new List<Node>();
        var machines = new List<Node>();
        for (int i = 0; i < 10; i++)
        {
            int column = i % 5, row = i / 5;
            var plant = Plant.Build($"p{i}-", V((column - 2) * spacingX, 0, (row - 0.5f) * spacingZ));
            roots.Add(plant.Root);
            machines.AddRange(plant.Machines);
        }
        var min = new Vector2(-2.5f * spacingX, -spacingZ - 10f);
        var max = new Vector2(2.5f * spacingX, spacingZ - 6f);
        var camera = Camera(V(0, 23f, -19.3f - spacingZ / 2), min, max);
        roots.Add(camera);
        roots.AddRange(Screen.Build(machines, camera));
        Frame(camera);
        return roots;
    }

    /// <summary>
    /// The framing goes last on the camera: it starts from the field of view the aspect-ratio
    /// adjuster (added with the screen) has set, and replaces the pose and touch limits above
    /// with ones fitted to the floor on the actual screen.
    /// </summary>
    private static void Frame(Node camera) =>
        camera.With("CameraFraming", ("margin", 0.025f), ("topInset", 0.08f), ("minPitch", 50f), ("maxPitch", 65f), ("mayTurn", true),
            ("minFieldOfView", 15f), ("maxFieldOfView", 25f), ("closestHeight", 6f), ("zoomOutShare", 0.1f));

    private static Node Camera(Vector3 position, Vector2 boundaryMin, Vector2 boundaryMax)
    {
        var camera = new Node("main-camera", "Main Camera").At(position).Rotated(50, 0, 0).Tagged("MainCamera");
        camera.With("Camera", ("fieldOfView", 48f), ("nearClipPlane", 0.5f), ("farClipPlane", 400f));
        camera.With("TouchCamera", ("minZoom", 7f), ("maxZoom", 40f), ("boundaryMin", boundaryMin), ("boundaryMax", boundaryMax));
        return camera;
    }
}
