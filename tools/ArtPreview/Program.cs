/*
 * Builds meshes in three groups and writes one PNG for each: Sheet draws the models and the
 * buildings one mesh per cell, while the level is merged into a single mesh and drawn over a whole
 * image. Every image is a Raster, whose constructor paints the background and resets the depths.
 * Viewport picks a rectangle, Draw projects and shades triangles for it, Fill writes the visible
 * pixels, and Save encodes them. Depth is measured from the centre passed to Draw, so draws that
 * overlap must share a centre to hide each other correctly.
 */
using System.IO.Compression;
using System.Numerics;
using Timberstead.Engine.Rendering;
using Timberstead.Game.Content.Art;

// Renders the game's procedural models to PNG sheets with a tiny orthographic rasteriser, to look at them while modelling.
// Usage: dotnet run --project tools/ArtPreview -- [output folder]
var output = args.Length > 0 ? args[0] : "art-preview";
Directory.CreateDirectory(output);

var models = new List<Mesh>
{
    CharacterArt.Woodcutter().MergeRestPose("Pickaxe"), CharacterArt.Worker().MergeRestPose("Axe"), HorseArt.Horse().MergeRestPose(),
    NodeArt.Tree(TreeShape.Round).Intact, NodeArt.Tree(TreeShape.Pine).Intact, NodeArt.Tree(TreeShape.Blossom).Intact, NodeArt.Tree().Stump,
};
models.AddRange(NodeArt.Stone().Stages);
models.AddRange([PropArt.Log(), PropArt.StonePiece(), PropArt.Coin(), PropArt.Trap(), PropArt.DropZonePallet(), PropArt.Footprint(), PropArt.ConstructionSparkles(), BlockArt.WoodBlock(), BlockArt.StoneBlock()]);
models.AddRange(Enum.GetValues<DecorationKind>().Select(k => GroundArt.Decoration(k, 2)));
Sheet(models, 6, 200, Path.Combine(output, "models.png"));

var buildings = new List<Mesh>();
foreach (var name in new[] { "WorkerHouse", "Stable", "Workshop", "Store", "Statue", "GoldMine", "Docks" })
{
    var blueprint = Blueprint.Load(Blueprint.ContentPath(name));
    var kit = new MeshKit();
    foreach (var b in blueprint.Blocks)
        kit.Append(BlockArt.Block(b.Kind, b.Shape, b.MeshSize, b.Index), new Placement(b.Center, b.Rotation, Vector3.One));
    buildings.Add(kit.Build(name));
}

Sheet(buildings, 4, 260, Path.Combine(output, "buildings.png"));

var level = LevelLayout.Load(LevelLayout.ContentPath("Level1"));
var scenery = LevelScenery.Build(level);
var world = new MeshKit().Append(scenery.Water, Placement.Identity).Append(scenery.Shore, Placement.Identity)
    .Append(scenery.Ground, Placement.Identity).Append(scenery.Decoration, Placement.Identity);
foreach (var t in level.Trees) world.Append(NodeArt.Tree(t.Shape, t.Seed).Intact, Placement.At(t.Position).Scaled(0.75f));
foreach (var s in level.Stones) world.Append(NodeArt.Stone(s.Seed).Intact, Placement.At(s.Position).Scaled(0.9f));
foreach (var c in level.Coins) world.Append(PropArt.Coin(), Placement.At(c + new Vector3(0, 0.5f, 0)));
foreach (var t in level.Traps) world.Append(PropArt.Trap(), Placement.At(t));
world.Append(PropArt.DropZonePallet(), Placement.At(level.DropZone));
foreach (var site in level.Sites)
{
    // The same factor scales block offsets and block sizes, so neighbouring blocks keep their fit
    // as the building shrinks or grows around the site position.
    foreach (var b in site.Blueprint.Blocks)
        world.Append(BlockArt.Block(b.Kind, b.Shape, b.MeshSize, b.Index), new Placement(site.Position + b.Center * SiteLayout.CompletedScale, b.Rotation, new Vector3(SiteLayout.CompletedScale)));
}

world.Append(CharacterArt.Woodcutter().MergeRestPose("Pickaxe"), Placement.At(0, 0, 0));
var worldMesh = world.Build("Level1");
var image = new Raster(1200, 900);
// The constructor has already selected the whole image as viewport. The shorter side spans 38
// world units, so 900 / 38 gives about 23.7 pixels per unit.
image.Draw(worldMesh, new Vector3(-1.5f, 0, 3f), 38f);
image.Save(Path.Combine(output, "level.png"));
Console.WriteLine($"wrote {output}/models.png, buildings.png, level.png");

static void Sheet(List<Mesh> meshes, int columns, int cell, string path)
{
    // Rounds up so that a part-filled last row gets space: 7 meshes in 4 columns give 10 / 4 = 2
    // rows.
    var rows = (meshes.Count + columns - 1) / columns;
    var image = new Raster(columns * cell, rows * cell);
    for (var i = 0; i < meshes.Count; i++)
    {
        var m = meshes[i];
        // The longest side sets the scale, so each mesh fills its cell whatever its real size;
        // sizes can't be compared between cells. The extra 1.35 leaves a margin for the tilted
        // view.
        var size = MathF.Max(m.Bounds.Size.X, MathF.Max(m.Bounds.Size.Y, m.Bounds.Size.Z));
        // Cells fill row by row: with 6 columns of 200 pixels, mesh 7 starts at x 200, y 200.
        image.Viewport(i % columns * cell, i / columns * cell, cell, cell);
        image.Draw(m, m.Bounds.Center, size * 1.35f);
    }

    image.Save(path);
}

internal sealed class Raster
{
    /// <summary>
    /// View axes, with Forward pointing away from the viewer and downwards. Static fields
    /// initialise in textual order, so Forward must stay above Right, and Right above Up.
    /// </summary>
    private static readonly Vector3 Forward = Vector3.Normalize(new Vector3(-0.35f, -0.62f, 1f));
    private static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Forward));
    private static readonly Vector3 Up = Vector3.Cross(Forward, Right);
    /// <summary>
    /// Points from the surface towards the light, so a positive dot product with a normal means
    /// lit.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.45f, 0.85f, -0.35f));
    private readonly int _w, _h;
    private readonly Vector3[] _color;
    /// <summary>
    /// Distance along Forward of the nearest surface drawn so far at each pixel; smaller is nearer.
    /// </summary>
    private readonly float[] _depth;
    private int _vx, _vy, _vw, _vh;

    public Raster(int w, int h)
    {
        _w = w;
        _h = h;
        _color = new Vector3[w * h];
        _depth = new float[w * h];
        for (var y = 0; y < h; y++)
        {
            var sky = Vector3.Lerp(new Vector3(0.62f, 0.84f, 0.98f), new Vector3(0.98f, 0.9f, 0.86f), y / (float)h);
            for (var x = 0; x < w; x++) _color[y * w + x] = sky;
        }

        Array.Fill(_depth, float.MaxValue);
        Viewport(0, 0, w, h);
    }

    public void Viewport(int x, int y, int w, int h) => (_vx, _vy, _vw, _vh) = (x, y, w, h);

    public void Draw(Mesh mesh, Vector3 centre, float span)
    {
        var scale = MathF.Min(_vw, _vh) / span;
        Vector3 Project(Vector3 p)
        {
            var d = p - centre;
            // Orthographic: depth goes into Z and never changes X or Y. The Up term is subtracted
            // because image rows count downwards.
            return new Vector3(_vx + _vw * 0.5f + Vector3.Dot(d, Right) * scale, _vy + _vh * 0.5f - Vector3.Dot(d, Up) * scale, Vector3.Dot(d, Forward));
        }

        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            // The first vertex supplies normal and colour for the whole triangle, which gives flat
            // shading.
            var n = mesh.Normals[idx[t]];
            // Facing is judged by the normal and not by winding, so a wrong normal makes a
            // triangle vanish.
            if (Vector3.Dot(n, Forward) >= 0f) continue;
            var c = mesh.Colors[idx[t]].ToColor();
            var hemi = 0.5f + 0.5f * n.Y;
            // Ambient, sky and direct light added up. A face pointing straight up gets 0.42 + 0.14
            // + 0.5 * 0.83, about 0.98.
            var shade = 0.42f + 0.14f * hemi + 0.5f * MathF.Max(0f, Vector3.Dot(n, Light));
            var rgb = new Vector3(c.R, c.G, c.B) * shade * new Vector3(1.04f, 1f, 0.96f);
            Fill(Project(mesh.Positions[idx[t]]), Project(mesh.Positions[idx[t + 1]]), Project(mesh.Positions[idx[t + 2]]), rgb);
        }
    }

    private void Fill(Vector3 a, Vector3 b, Vector3 c, Vector3 rgb)
    {
        // The bounding box is cut to the viewport, which keeps a mesh out of neighbouring cells
        // and the indices inside the buffers.
        var minX = Math.Max(_vx, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(_vx + _vw - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(_vy, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(_vy + _vh - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        // Twice the signed area. Dividing by it cancels the sign, so both windings give positive
        // weights inside; a triangle seen edge-on is dropped before that division.
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Barycentric weights at the pixel centre. For corners (0,0), (4,0), (0,4) the
                // area is 16, and pixel (0,0) gets 0.75, 0.125 and 0.125.
                var w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                var w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                var w2 = 1f - w0 - w1;
                // A weight of exactly zero still counts as inside, so pixels on a shared edge
                // leave no gap.
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                var i = y * _w + x;
                if (z >= _depth[i]) continue;
                _depth[i] = z;
                _color[i] = rgb;
            }
        }
    }

    public void Save(string path)
    {
        // Each PNG row starts with a filter byte, left at 0 for no filtering, so a row 1200 pixels
        // wide takes 3601 bytes.
        var raw = new byte[_h * (_w * 3 + 1)];
        for (var y = 0; y < _h; y++)
        {
            var row = y * (_w * 3 + 1);
            for (var x = 0; x < _w; x++)
            {
                // Shading can push a channel above 1, and the clamp must come before the byte
                // cast.
                var c = Vector3.Clamp(_color[y * _w + x], Vector3.Zero, Vector3.One) * 255f;
                raw[row + 1 + x * 3] = (byte)c.X;
                raw[row + 2 + x * 3] = (byte)c.Y;
                raw[row + 3 + x * 3] = (byte)c.Z;
            }
        }

        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)_w);
        BigEndian(header, 4, (uint)_h);
        // 8 bits per channel, then colour type 2 for RGB; the last three bytes stay 0 for standard
        // compression, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // Disposing the compressor writes its final bytes, so this must end before packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length. Crc neither seeds nor inverts,
        // which lets the two calls chain.
        var crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }

        return crc;
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
