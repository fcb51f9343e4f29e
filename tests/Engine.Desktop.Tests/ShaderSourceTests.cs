using System.Text.RegularExpressions;
using Huntlands.Engine.Desktop;

namespace Huntlands.Engine.Desktop.Tests;

/// <summary>
/// The window's GLSL, read as text: a mismatch between two stages or a name declared twice only shows on a real
/// driver as a pass that draws nothing, so it is caught here without one.
/// </summary>
public sealed partial class ShaderSourceTests
{
    // The attribute names Raylib binds its mesh arrays to, and the instance matrix the renderer points its slot at.
    private static readonly string[] Attributes =
        ["vertexPosition", "vertexTexCoord", "vertexNormal", "vertexColor", "vertexTangent", "vertexTexCoord2", "instanceTransform"];

    public static TheoryData<string, string, string> Programs()
    {
        var programs = new TheoryData<string, string, string>
        {
            { "lit", ShaderSource.LitVertex, ShaderSource.LitFragment },
            { "instanced", ShaderSource.InstancedVertex, ShaderSource.LitFragment },
            { "fogged terrain", ShaderSource.TerrainFoggedVertex, ShaderSource.TerrainFoggedFragment },
        };
        for (int layers = 1; layers < 1 << TerrainChunks.LayerCount; layers++)
            programs.Add($"terrain {layers}", ShaderSource.TerrainVertex, ShaderSource.TerrainFragmentFor(layers));
        return programs;
    }

    [Theory]
    [MemberData(nameof(Programs))]
    public void Each_stage_declares_every_name_once_and_the_pixel_stage_reads_only_what_the_vertex_stage_writes(
        string program, string vertex, string fragment)
    {
        foreach (var (stage, text) in new[] { ("vertex", vertex), ("fragment", fragment) })
        {
            Assert.StartsWith("#version 330\n", text.ReplaceLineEndings("\n"));
            var names = Declarations(text).Select(d => d.Name).Concat(Functions().Matches(text).Select(m => m.Groups[1].Value));
            var twice = names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key);
            Assert.True(!twice.Any(), $"{program} {stage} declares {string.Join(", ", twice)} more than once");
        }

        var written = Declarations(vertex).Where(d => d.Kind == "out").ToDictionary(d => d.Name, d => d.Type);
        foreach (var read in Declarations(fragment).Where(d => d.Kind == "in"))
        {
            Assert.True(written.TryGetValue(read.Name, out string? type), $"{program}: the fragment stage reads {read.Name}, which the vertex stage never writes");
            Assert.Equal(type, read.Type);
        }
        Assert.All(Declarations(vertex).Where(d => d.Kind == "in"), a => Assert.Contains(a.Name, Attributes));
    }

    [Fact]
    public void A_terrain_program_fetches_exactly_its_layers_each_weighted_by_its_own_channel_and_tiled_by_its_own_size()
    {
        for (int layers = 1; layers < 1 << TerrainChunks.LayerCount; layers++)
        {
            string text = ShaderSource.TerrainFragmentFor(layers);
            var fetched = Fetch().Matches(text).Select(m => (Texture: int.Parse(m.Groups[1].Value), Tile: int.Parse(m.Groups[2].Value), Channel: m.Groups[3].Value)).ToList();

            Assert.Equal(Enumerable.Range(0, TerrainChunks.LayerCount).Where(l => (layers & 1 << l) != 0), fetched.Select(f => f.Texture));
            Assert.All(fetched, f => Assert.Equal((f.Texture, "rgba"[f.Texture].ToString()), (f.Tile, f.Channel)));
            // Every texture call in the program is one of those.
            Assert.Equal(fetched.Count, Regex.Count(text, @"\btexture\("));
        }
    }

    private static IEnumerable<(string Kind, string Type, string Name)> Declarations(string text) =>
        Declaration().Matches(text).Select(m => (m.Groups[1].Value, m.Groups[2].Value + m.Groups[4].Value, m.Groups[3].Value));

    [GeneratedRegex(@"^\s*(in|out|uniform)\s+(\w+)\s+(\w+)\s*(\[\d+\])?\s*;", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    [GeneratedRegex(@"^\s*(?:void|float|int|bool|vec[234]|mat[234])\s+(\w+)\s*\([^;]*$", RegexOptions.Multiline)]
    private static partial Regex Functions();

    [GeneratedRegex(@"texture\(texture(\d), fragGround / layerTile\[(\d)\]\)\.rgb \* w\.([rgba])")]
    private static partial Regex Fetch();
}
