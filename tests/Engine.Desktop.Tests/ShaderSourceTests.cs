/*
 * Searches the shader texts with regular expressions instead of compiling them. Declarations turns
 * a stage's inputs, outputs and uniforms into tuples, which one theory uses to look for repeated
 * names and to match each fragment input with a vertex output. Two further tests check the
 * generated texts: the untextured variants against the programs they come from, and the terrain
 * fragments against the set of layers asked for. The patterns know only certain spellings, so a
 * shader written in another style may need them extended.
 */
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

    /// <summary>
    /// Lists the vertex and fragment pairs as they are used together: the fixed ones, an untextured
    /// variant of each entry in Textured, and a terrain program for each set of layers.
    /// </summary>
    public static TheoryData<string, string, string> Programs()
    {
        var programs = new TheoryData<string, string, string>
        {
            { "lit", ShaderSource.LitVertex, ShaderSource.LitFragment },
            { "instanced", ShaderSource.InstancedVertex, ShaderSource.LitFragment },
            { "fogged terrain", ShaderSource.TerrainFoggedVertex, ShaderSource.TerrainFoggedFragment },
            { "flat lit", ShaderSource.FlatLitVertex, ShaderSource.FlatLitFragment },
            { "flat instanced", ShaderSource.FlatInstancedVertex, ShaderSource.FlatLitFragment },
        };
        foreach (var (name, vertex, fragment) in Textured)
            programs.Add("untextured " + name, ShaderSource.Untextured(vertex), ShaderSource.Untextured(fragment));
        // The number is a bit mask with one bit per layer, so the loop covers every combination
        // except the empty one: n layers give 2^n - 1 programs.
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
            // GLSL wants the version directive ahead of all other code. Line endings are evened
            // out first, so the check does not depend on how the source was checked out.
            Assert.StartsWith("#version 330\n", text.ReplaceLineEndings("\n"));
            // Variables and functions go into one list, so a function sharing its name with a
            // uniform, input or output counts as a repeat too.
            var names = Declarations(text).Select(d => d.Name).Concat(Functions().Matches(text).Select(m => m.Groups[1].Value));
            var twice = names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key);
            Assert.True(!twice.Any(), $"{program} {stage} declares {string.Join(", ", twice)} more than once");
        }

        // A value interpolated on one side and flat on the other does not link.
        var written = Declarations(vertex).Where(d => d.Kind == "out").ToDictionary(d => d.Name, d => (d.Flat, d.Type));
        // The check runs one way: every fragment input needs a vertex output of the same name,
        // while an output that nothing reads is allowed.
        foreach (var read in Declarations(fragment).Where(d => d.Kind == "in"))
        {
            Assert.True(written.TryGetValue(read.Name, out var type), $"{program}: the fragment stage reads {read.Name}, which the vertex stage never writes");
            Assert.Equal(type, (read.Flat, read.Type));
        }
        // A vertex input outside the known names would have no mesh data bound to it.
        Assert.All(Declarations(vertex).Where(d => d.Kind == "in"), a => Assert.Contains(a.Name, Attributes));
    }

    /// <summary>
    /// Shared by the list of programs and the test below, so a pair added here is checked both for
    /// its declarations and for what removing the texture changes.
    /// </summary>
    private static readonly (string, string, string)[] Textured =
    [
        ("lit", ShaderSource.LitVertex, ShaderSource.LitFragment),
        ("instanced", ShaderSource.InstancedVertex, ShaderSource.LitFragment),
        ("flat lit", ShaderSource.FlatLitVertex, ShaderSource.FlatLitFragment),
        ("flat instanced", ShaderSource.FlatInstancedVertex, ShaderSource.FlatLitFragment),
    ];

    [Fact]
    public void An_untextured_program_is_its_textured_one_without_the_texture_and_nothing_else()
    {
        foreach (var (name, vertex, fragment) in Textured)
        {
            string plainVertex = ShaderSource.Untextured(vertex), plainFragment = ShaderSource.Untextured(fragment);
            Assert.DoesNotContain("TexCoord", plainVertex + plainFragment);
            Assert.DoesNotContain("texture", plainFragment);
            // Without a texture the surface colour is the material's colour times the vertex
            // colour.
            Assert.Contains("albedo = colDiffuse * fragColor;", plainFragment);
            // Everything else is kept: the light, the fog, the position and the colour.
            Assert.Equal(Regex.Count(vertex, "\n") - 4, Regex.Count(plainVertex, "\n"));
            // Together with the line count above this bounds what may go: the vertex stage ends up
            // four lines shorter and the fragment stage two, so one more line lost fails. A change
            // to the texture code in the shaders may have to change these numbers.
            Assert.Equal(Regex.Count(fragment, "\n") - 2, Regex.Count(plainFragment, "\n"));
        }
    }

    [Fact]
    public void A_terrain_program_fetches_exactly_its_layers_each_weighted_by_its_own_channel_and_tiled_by_its_own_size()
    {
        for (int layers = 1; layers < 1 << TerrainChunks.LayerCount; layers++)
        {
            string text = ShaderSource.TerrainFragmentFor(layers);
            // Only fetches in the exact spelling of the pattern are collected; one written
            // differently is missing here and makes the count of texture calls at the end
            // disagree.
            var fetched = Fetch().Matches(text).Select(m => (Texture: int.Parse(m.Groups[1].Value), Tile: int.Parse(m.Groups[2].Value), Channel: m.Groups[3].Value)).ToList();

            // Mask 5 is binary 101, so textures 0 and 2 are expected, in that order.
            Assert.Equal(Enumerable.Range(0, TerrainChunks.LayerCount).Where(l => (layers & 1 << l) != 0), fetched.Select(f => f.Texture));
            // The texture number picks the other two: texture 2 must be divided by layerTile[2]
            // and weighted by channel b.
            Assert.All(fetched, f => Assert.Equal((f.Texture, "rgba"[f.Texture].ToString()), (f.Tile, f.Channel)));
            // Every texture call in the program is one of those.
            Assert.Equal(fetched.Count, Regex.Count(text, @"\btexture\("));
        }
    }

    /// <summary>
    /// An array's size is joined to its type, so a line declaring vec2 layerTile[4] gives the type
    /// vec2[4] and the name layerTile, and arrays of different length don't match.
    /// </summary>
    private static IEnumerable<(bool Flat, string Kind, string Type, string Name)> Declarations(string text) =>
        Declaration().Matches(text).Select(m => (m.Groups[1].Success, m.Groups[2].Value, m.Groups[3].Value + m.Groups[5].Value, m.Groups[4].Value));

    /// <summary>
    /// The line has to begin with flat, in, out or uniform and end in a semicolon right after the
    /// name or array size, so locals and function parameters are not picked up.
    /// </summary>
    [GeneratedRegex(@"^\s*(flat\s+)?(in|out|uniform)\s+(\w+)\s+(\w+)\s*(\[\d+\])?\s*;", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    /// <summary>
    /// No semicolon may come between the opening bracket and the end of a line. That takes "float
    /// shade(vec3 n)" as a definition but passes over the same text ending in a semicolon. Only the
    /// listed return types are recognised.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:void|float|int|bool|vec[234]|mat[234])\s+(\w+)\s*\([^;]*$", RegexOptions.Multiline)]
    private static partial Regex Functions();

    /// <summary>
    /// Captures the texture number, the tile index and the weight channel, in that order.
    /// </summary>
    [GeneratedRegex(@"texture\(texture(\d), fragGround / layerTile\[(\d)\]\)\.rgb \* w\.([rgba])")]
    private static partial Regex Fetch();
}
