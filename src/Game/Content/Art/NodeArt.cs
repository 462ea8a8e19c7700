/*
 * Builds the meshes for trees and stones by chaining primitive shapes on a MeshKit and baking each
 * chain into a named Mesh. Tree makes a stump and a crown that meet at CutHeight, then joins the
 * same trunk geometry and the finished crown into the intact tree, so felling can swap one for the
 * other two without a jump. Stone makes its stages separately, from whole to rubble. Pieces within
 * a model take different offsets from the caller's seed, so they do not share one bumpy outline.
 */
using System.Numerics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Content.Art;

/// <summary>
/// Tree's switch sends Round to its default branch, so an undeclared value also grows a round
/// crown; the name joins onto "Tree" as the mesh name, such as "TreePine".
/// </summary>
public enum TreeShape
{
    Round = 0,
    Pine = 1,
    Blossom = 2,
}

/// <summary>A tree's meshes, all in the tree's own space (origin on the ground): the whole tree, the stump left after felling, and the crown "up" that tips over.</summary>
public sealed record TreeModel(Mesh Intact, Mesh Stump, Mesh Crown, float CutHeight);

/// <summary>A stone's five looks: intact, three damage stages ("Rock1" to "Rock3"), each smaller and more cracked, and the rubble ("RockBroken").</summary>
public sealed record StoneModel(Mesh Intact, Mesh Rock1, Mesh Rock2, Mesh Rock3, Mesh RockBroken)
{
    /// <summary>
    /// Ordered from whole to rubble, so a higher index means more damage; each read builds a new
    /// list.
    /// </summary>
    public IReadOnlyList<Mesh> Stages => [Intact, Rock1, Rock2, Rock3, RockBroken];
}

/// <summary>Trees and stones, the resource nodes; seeded so every node of a kind can look a little different.</summary>
public static class NodeArt
{
    /// <summary>
    /// Must stay below the shortest trunk, the pine's 1.0, because the crown's trunk piece is
    /// trunkTop minus this high.
    /// </summary>
    public const float CutHeight = 0.32f;

    public static TreeModel Tree(TreeShape shape = TreeShape.Round, int seed = 1)
    {
        var stump = new MeshKit();
        var crown = new MeshKit();
        var bark = shape == TreeShape.Blossom ? Palette.BarkLight : Palette.Bark;
        var trunkTop = shape == TreeShape.Pine ? 1.0f : 1.5f;
        var baseRadius = 0.2f;
        var topRadius = 0.12f;
        // Interpolates the trunk's taper at the cut so both halves share one radius there: a round
        // tree gives 0.2 - 0.08 * (0.32 / 1.5), about 0.183, and a pine about 0.174.
        var cutRadius = baseRadius + (topRadius - baseRadius) * (CutHeight / trunkTop);

        // The first cylinder flares the foot; the pale disc sits 0.004 above the cut so it does
        // not flicker against the top of the trunk.
        stump.Cylinder(7, baseRadius * 1.35f, cutRadius, 0.12f, bark * 0.92f, Placement.Identity)
            .Cylinder(7, cutRadius, cutRadius, CutHeight, bark, Placement.Identity)
            .Disc(7, cutRadius * 0.8f, Palette.CutWood, Placement.At(0, CutHeight + 0.004f, 0));
        crown.Cylinder(7, cutRadius, topRadius, trunkTop - CutHeight, bark, Placement.At(0, CutHeight, 0));

        switch (shape)
        {
            case TreeShape.Pine:
                // Each cone starts below the tip of the one under it (the first spans 0.8 to 2.0,
                // the second starts at 1.45), leaving no gaps. No seed is used here, so pines
                // differ only by what the caller does with them.
                crown.Cone(8, 1.0f, 1.2f, Palette.Pine * 0.92f, Placement.At(0, 0.8f, 0), 10)
                    .Cone(8, 0.82f, 1.1f, Palette.Pine, Placement.At(0, 1.45f, 0), 32)
                    .Cone(8, 0.6f, 1.0f, Palette.Pine * 1.06f, Placement.At(0, 2.05f, 0), 5)
                    .Cone(8, 0.36f, 0.8f, Palette.Pine * 1.12f, Placement.At(0, 2.6f, 0), 20);
                break;
            case TreeShape.Blossom:
                crown.Icosphere(0.8f, 1, 0.14f, seed, Palette.Blossom, Placement.At(0, 2.05f, 0).Scaled(1f, 0.85f, 1f), 0.05f)
                    .Icosphere(0.55f, 1, 0.14f, seed + 1, Palette.Blossom * 1.05f, Placement.At(0.35f, 2.55f, -0.1f), 0.05f)
                    .Icosphere(0.45f, 1, 0.14f, seed + 2, Palette.Blossom * 0.95f, Placement.At(-0.4f, 2.4f, 0.2f), 0.05f)
                    .Icosphere(0.35f, 1, 0.1f, seed + 3, Palette.Blossom * 1.08f, Placement.At(0, 2.95f, 0), 0.05f);
                break;
            default:
                crown.Icosphere(0.85f, 1, 0.12f, seed, Palette.LeavesDeep, Placement.At(0, 1.95f, 0).Scaled(1.05f, 0.8f, 1.05f), 0.05f)
                    .Icosphere(0.68f, 1, 0.12f, seed + 1, Palette.Leaves, Placement.At(0.05f, 2.5f, 0.02f).Scaled(1f, 0.85f, 1f), 0.05f)
                    .Icosphere(0.42f, 1, 0.12f, seed + 2, Palette.LeavesLight, Placement.At(-0.03f, 2.95f, 0), 0.05f);
                break;
        }

        var stumpMesh = stump.Build("TreeStump");
        var crownMesh = crown.Build("TreeCrown");
        // Repeats the stump's cylinders but not its cut disc, which the crown would hide. The
        // crown is already modelled at its height above the ground, so it needs no offset.
        var intact = new MeshKit()
            .Cylinder(7, baseRadius * 1.35f, cutRadius, 0.12f, bark * 0.92f, Placement.Identity)
            .Cylinder(7, cutRadius, cutRadius, CutHeight, bark, Placement.Identity)
            .Append(crownMesh, Placement.Identity)
            .Build("Tree" + shape);
        return new TreeModel(intact, stumpMesh, crownMesh, CutHeight);
    }

    public static StoneModel Stone(int seed = 1)
    {
        // The main ball is squashed to a half-height of about 0.43 around a centre at 0.4, so it
        // sinks slightly into the ground before noise is added.
        var intact = new MeshKit()
            .Icosphere(0.55f, 1, 0.16f, seed, Palette.Stone, Placement.At(0, 0.4f, 0).Scaled(1.2f, 0.78f, 1.05f), 0.06f)
            .Icosphere(0.34f, 1, 0.18f, seed + 1, Palette.StoneLight, Placement.At(0.45f, 0.2f, 0.2f).Scaled(1f, 0.8f, 1f), 0.06f)
            .Icosphere(0.22f, 0, 0.15f, seed + 2, Palette.StoneDark, Placement.At(-0.5f, 0.12f, 0.25f), 0.06f)
            .Build("Stone");

        // Each stage loses a piece and shows darker cracks, so a hit visibly takes something away.
        var rock1 = new MeshKit()
            .Icosphere(0.5f, 1, 0.2f, seed + 10, Palette.Stone, Placement.At(-0.04f, 0.3f, 0).Scaled(1.15f, 0.74f, 1.0f), 0.08f)
            .Icosphere(0.26f, 0, 0.2f, seed + 11, Palette.StoneLight, Placement.At(0.45f, 0.16f, 0.2f), 0.06f)
            .Box(new Vector3(0.04f, 0.3f, 0.5f), Palette.StoneDark * 0.8f, Placement.At(0.12f, 0.42f, 0.05f).Turned(0, 20, 15))
            .Build("Rock1");
        var rock2 = new MeshKit()
            .Icosphere(0.38f, 1, 0.22f, seed + 20, Palette.Stone, Placement.At(-0.18f, 0.24f, 0).Scaled(1.1f, 0.75f, 1f), 0.08f)
            .Icosphere(0.3f, 0, 0.22f, seed + 21, Palette.Stone * 0.95f, Placement.At(0.26f, 0.2f, 0.05f).Scaled(1f, 0.8f, 1f), 0.08f)
            .Icosphere(0.14f, 0, 0.2f, seed + 22, Palette.StoneLight, Placement.At(0.1f, 0.08f, 0.42f), 0.06f)
            .Build("Rock2");
        var rock3 = new MeshKit()
            .Icosphere(0.27f, 0, 0.25f, seed + 30, Palette.Stone, Placement.At(-0.2f, 0.17f, -0.05f).Scaled(1.1f, 0.75f, 1f), 0.08f)
            .Icosphere(0.22f, 0, 0.25f, seed + 31, Palette.Stone * 0.95f, Placement.At(0.2f, 0.14f, 0.08f), 0.08f)
            .Icosphere(0.12f, 0, 0.2f, seed + 32, Palette.StoneLight, Placement.At(0.02f, 0.07f, 0.36f), 0.06f)
            .Build("Rock3");
        var rubble = new MeshKit();
        for (var i = 0; i < 6; i++)
        {
            // Chips sit 60 degrees apart, and the jitter of at most 0.3 radians (about 17 degrees)
            // keeps neighbours from swapping places.
            var angle = i * MathF.Tau / 6 + Noise.Range(seed, i, -0.3f, 0.3f);
            var r = Noise.Range(seed + 40, i, 0.15f, 0.42f);
            var size = Noise.Range(seed + 41, i, 0.07f, 0.12f);
            // Flattening to 0.6 with the centre at half the size sinks each chip by a tenth of its
            // size: 0.1 gives a centre at 0.05 and a bottom near -0.01.
            rubble.Icosphere(size, 0, 0.25f, seed + 50 + i, i % 2 == 0 ? Palette.Stone : Palette.StoneDark,
                Placement.At(MathF.Sin(angle) * r, size * 0.5f, MathF.Cos(angle) * r).Scaled(1f, 0.6f, 1f), 0.05f);
        }

        return new StoneModel(intact, rock1, rock2, rock3, rubble.Build("RockBroken"));
    }
}
