using System.Numerics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Content.Art;

/// <summary>
/// One movable part of a character: its mesh is modelled around its own pivot (the joint it turns about), and Pivot is
/// where that joint sits in its parent part's space (or in the character's root space when Parent is null).
/// </summary>
public sealed record RigPart(string Name, string? Parent, Vector3 Pivot, Mesh Mesh);

/// <summary>A named point on a part (a foot print spot, the backpack, a tool tip), in that part's space.</summary>
public sealed record RigMarker(string Name, string Parent, Vector3 Position);

/// <summary>A character model as parts and markers; parents always come before their children in Parts.</summary>
public sealed class Rig
{
    public Rig(string name, IReadOnlyList<RigPart> parts, IReadOnlyList<RigMarker> markers)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parts)
        {
            if (p.Parent is not null && !seen.Contains(p.Parent)) throw new ArgumentException($"rig '{name}': part '{p.Name}' comes before its parent '{p.Parent}'");
            if (!seen.Add(p.Name)) throw new ArgumentException($"rig '{name}': part '{p.Name}' is named twice");
        }

        foreach (var m in markers)
        {
            if (!seen.Contains(m.Parent)) throw new ArgumentException($"rig '{name}': marker '{m.Name}' rides on unknown part '{m.Parent}'");
        }

        Name = name;
        Parts = parts;
        Markers = markers;
    }

    public string Name { get; }

    public IReadOnlyList<RigPart> Parts { get; }

    public IReadOnlyList<RigMarker> Markers { get; }

    public RigPart Part(string name) =>
        Parts.FirstOrDefault(p => p.Name == name) ?? throw new KeyNotFoundException($"rig '{Name}' has no part '{name}'");

    public RigMarker Marker(string name) =>
        Markers.FirstOrDefault(m => m.Name == name) ?? throw new KeyNotFoundException($"rig '{Name}' has no marker '{name}'");

    /// <summary>Where a part's pivot sits in the root's space in the rest pose.</summary>
    public Vector3 RestPivot(string part)
    {
        var total = Vector3.Zero;
        for (var p = Part(part); ; p = Part(p.Parent))
        {
            total += p.Pivot;
            if (p.Parent is null) return total;
        }
    }

    /// <summary>Where a marker sits in the root's space in the rest pose.</summary>
    public Vector3 RestMarker(string marker)
    {
        var m = Marker(marker);
        return RestPivot(m.Parent) + m.Position;
    }

    /// <summary>All parts merged in the rest pose (a preview, or a still figure far away); parts listed in skip are left out.</summary>
    public Mesh MergeRestPose(params string[] skip)
    {
        var kit = new MeshKit();
        foreach (var p in Parts)
        {
            if (Array.IndexOf(skip, p.Name) >= 0) continue;
            kit.Append(p.Mesh, Placement.At(RestPivot(p.Name)));
        }

        return kit.Build(Name);
    }
}
