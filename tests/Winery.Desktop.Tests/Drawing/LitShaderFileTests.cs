using Winery.Desktop.Drawing;
using Winery.Engine.Logging;

namespace Winery.Desktop.Tests.Drawing;

/// <summary>A shader source that is a device, a FIFO or a folder: the game draws unlit, said once, and never waits.</summary>
public class LitShaderFileTests
{
    public static TheoryData<string, OddFile> OddSources() => OddFiles.With(new[] { "lit.vs", "lit.fs" });

    // Nothing here reaches the graphics library: a source that cannot be read ends the shader before it is compiled.
    [Theory]
    [MemberData(nameof(OddSources))]
    public void An_odd_shader_source_leaves_the_built_in_shader_with_one_line(string odd, OddFile kind)
    {
        var folder = Directory.CreateTempSubdirectory("winery-shader-");
        try
        {
            foreach (var name in new[] { "lit.vs", "lit.fs" })
            {
                string path = Path.Combine(folder.FullName, name);
                if (name != odd) File.WriteAllText(path, "#version 330\nvoid main() {}\n");
            }
            string source = Path.Combine(folder.FullName, odd);
            string? fifo = OddFiles.Make(source, kind);
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);

            using var shader = OddFiles.Within(TimeSpan.FromSeconds(10), fifo, () => new LitShader(folder.FullName, log));

            Assert.False(shader.IsLoaded);
            string line = Assert.Single(sink.Infos);
            Assert.Contains($"{source} is not a regular file (a device, FIFO or folder).", line, StringComparison.Ordinal);
            Assert.Contains("built-in shader", line, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
