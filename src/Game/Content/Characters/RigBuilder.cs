using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;

namespace Timberstead.Game.Content.Characters;

/// <summary>Turns a rig into bones: one child object per part (with its mesh drawn) and one empty child per marker.</summary>
internal static class RigBuilder
{
    /// <summary>
    /// Builds the rig's parts and markers under a root; a part's object is named prefix + part name, a marker keeps
    /// its own name (the game looks markers up by name). Returns every built object by its rig name.
    /// </summary>
    public static Dictionary<string, GameObject> Build(Rig rig, Transform root, string prefix = "")
    {
        var built = new Dictionary<string, GameObject>(rig.Parts.Count + rig.Markers.Count, StringComparer.Ordinal);
        foreach (var part in rig.Parts)
        {
            var parent = part.Parent is null ? root : built[part.Parent].Transform;
            var bone = new GameObject(prefix + part.Name, parent);
            bone.Transform.LocalPosition = part.Pivot;
            bone.AddComponent<MeshRenderer>().Mesh = part.Mesh;
            built[part.Name] = bone;
        }

        foreach (var marker in rig.Markers)
        {
            var point = new GameObject(marker.Name, built[marker.Parent].Transform);
            point.Transform.LocalPosition = marker.Position;
            built[marker.Name] = point;
        }

        return built;
    }
}
