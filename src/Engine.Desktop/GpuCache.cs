using System.Numerics;
using Huntlands.Engine.Rendering;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>GPU copies of engine meshes, textures and materials, uploaded on first use and again when their version moves.</summary>
/// <remarks>Entries unused for a while are unloaded, so objects the game dropped do not pin GPU memory.</remarks>
internal sealed unsafe class GpuCache : IDisposable
{
    // Sweep about every five seconds at 60 fps; free what went unused for about ten.
    private const int SweepInterval = 300;
    private const int MaxIdleFrames = 600;

    // GL_TEXTURE_MIN_FILTER; Raylib-cs names the filter values but not the parameter.
    private const int GlTextureMinFilter = 0x2801;

    private readonly Dictionary<Rendering.Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Rendering.Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Rendering.Material, MaterialEntry> _materials = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _expired = [];
    private int _frame;

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    /// <summary>Called once a frame; now and then frees what has not been drawn for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepInterval == 0)
            Sweep();
    }

    public Raylib_cs.Mesh GetMesh(Rendering.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = _frame;
            _meshes[mesh] = entry;
            return entry.Gpu;
        }
        if (entry.Gpu.VaoId != 0)
            Raylib.UnloadMesh(entry.Gpu);
        var gpu = Upload(mesh);
        _meshes[mesh] = new MeshEntry { Gpu = gpu, Version = mesh.Version, LastUsed = _frame };
        return gpu;
    }

    public Texture2D GetTexture(Rendering.Texture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (Color32* pixels = texture.Pixels)
                    Raylib.UpdateTexture(entry.Gpu, pixels);
                Raylib.GenTextureMipmaps(ref entry.Gpu);
                entry.Version = texture.Version;
            }
            entry.LastUsed = _frame;
            _textures[texture] = entry;
            return entry.Gpu;
        }
        var gpu = Upload(texture);
        _textures[texture] = new TextureEntry { Gpu = gpu, Version = texture.Version, LastUsed = _frame };
        return gpu;
    }

    /// <summary>The Raylib material for an engine material, drawn with <paramref name="shader"/>; its texture is kept current.</summary>
    public Raylib_cs.Material GetMaterial(Rendering.Material material, Shader shader)
    {
        if (!_materials.TryGetValue(material, out var entry))
        {
            entry = new MaterialEntry { Gpu = Raylib.LoadMaterialDefault(), Version = -1 };
        }
        var texture = material.MainTexture;
        uint textureId = texture is null ? Rlgl.GetTextureIdDefault() : GetTexture(texture).Id;
        if (entry.Version != material.Version || entry.TextureId != textureId)
        {
            var map = &entry.Gpu.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = material.Color.ToRaylib();
            map->Texture = texture is null ? DefaultTexture() : GetTexture(texture);
            entry.Version = material.Version;
            entry.TextureId = textureId;
        }
        entry.LastUsed = _frame;
        _materials[material] = entry;
        var result = entry.Gpu;
        result.Shader = shader;
        return result;
    }

    public static Texture2D DefaultTexture() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Puts the engine's mesh into Raylib's arrays and uploads it; texture v flips because GL rows start at the top.</summary>
    public static Raylib_cs.Mesh Upload(Rendering.Mesh mesh)
    {
        var gpu = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(gpu.VerticesAs<Vector3>());
        mesh.Normals.AsSpan().CopyTo(gpu.NormalsAs<Vector3>());
        var uvs = gpu.TexCoordsAs<Vector2>();
        for (int i = 0; i < uvs.Length; i++)
            uvs[i] = new Vector2(mesh.UVs[i].X, 1f - mesh.UVs[i].Y);
        // Always send colours: a mesh without them is white, and relying on a default attribute value is fragile.
        var colors = gpu.ColorsAs<Color32>();
        if (mesh.Colors is { } source)
            source.AsSpan().CopyTo(colors);
        else
            colors.Fill(Color32.White);
        mesh.Indices.AsSpan().CopyTo(gpu.IndicesAs<ushort>());
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public static Texture2D Upload(Rendering.Texture texture)
    {
        Texture2D gpu;
        fixed (Color32* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref gpu);
        SetMipmappedBilinear(gpu);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    /// <summary>Bilinear within the nearest mipmap level: no shimmer in the distance, and cheaper than trilinear.</summary>
    /// <remarks>
    /// Blending two mipmap levels per lookup (trilinear) is extra work for a software rasteriser on every terrain
    /// pixel, for a difference the tiled ground barely shows. Raylib's own filter names have no mipmapped bilinear,
    /// so the minifying filter is set directly.
    /// </remarks>
    private static void SetMipmappedBilinear(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rlgl.TextureParameters(texture.Id, GlTextureMinFilter, (int)TextureFilters.LinearMipNearest);
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
            Raylib.UnloadMesh(entry.Gpu);
        foreach (var entry in _textures.Values)
            Raylib.UnloadTexture(entry.Gpu);
        foreach (var entry in _materials.Values)
            FreeMaterial(entry.Gpu);
        _meshes.Clear();
        _textures.Clear();
        _materials.Clear();
    }

    /// <summary>Frees only the material's map array: its shader and textures belong to the caches.</summary>
    private static void FreeMaterial(Raylib_cs.Material material) => Raylib.MemFree(material.Maps);

    private void Sweep()
    {
        int oldest = _frame - MaxIdleFrames;
        foreach (var (key, entry) in _meshes)
        {
            if (entry.LastUsed < oldest)
            {
                Raylib.UnloadMesh(entry.Gpu);
                _expired.Add(key);
            }
        }
        foreach (var key in _expired)
            _meshes.Remove((Rendering.Mesh)key);
        _expired.Clear();

        foreach (var (key, entry) in _materials)
        {
            if (entry.LastUsed < oldest)
            {
                FreeMaterial(entry.Gpu);
                _expired.Add(key);
            }
        }
        foreach (var key in _expired)
            _materials.Remove((Rendering.Material)key);
        _expired.Clear();

        // Textures go last: a material freed above may have been their only user.
        foreach (var (key, entry) in _textures)
        {
            if (entry.LastUsed < oldest)
            {
                Raylib.UnloadTexture(entry.Gpu);
                _expired.Add(key);
            }
        }
        foreach (var key in _expired)
            _textures.Remove((Rendering.Texture)key);
        _expired.Clear();
    }

    private struct MeshEntry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int LastUsed;
    }

    private struct TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }

    private struct MaterialEntry
    {
        public Raylib_cs.Material Gpu;
        public int Version;
        public uint TextureId;
        public int LastUsed;
    }
}
