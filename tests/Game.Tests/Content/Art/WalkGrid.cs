/*
 * Answers whether a character can walk from one place to another. The constructor decides once for
 * each cell whether it is free, FloodFrom spreads from a start through free neighbours, and
 * AnyReachedWithin searches that result around a point. A flood result belongs to the grid that
 * made it, because its indexes depend on that grid's origin and cell size.
 */
using System.Numerics;
using Timberstead.Game.Content.Art;

namespace Timberstead.Game.Tests.Content.Art;

/// <summary>The island as a grid of ground cells a character of a radius can stand on (on a platform, clear of buildings, trees, stones and traps).</summary>
internal sealed class WalkGrid
{
    private readonly float _cell;
    private readonly Vector2 _origin;
    private readonly bool[,] _free;

    /// <summary>
    /// Needs at least one platform, since Min and Max throw on an empty list.
    /// </summary>
    public WalkGrid(LevelLayout level, float cell, float radius)
    {
        _cell = cell;
        var min = new Vector2(level.Platforms.Min(p => p.Min.X), level.Platforms.Min(p => p.Min.Y));
        var max = new Vector2(level.Platforms.Max(p => p.Max.X), level.Platforms.Max(p => p.Max.Y));
        _origin = min;
        // Rounding up keeps a partly covered last cell: 10.1 / 0.25 = 40.4 becomes 41 cells.
        var w = (int)MathF.Ceiling((max.X - min.X) / cell);
        var h = (int)MathF.Ceiling((max.Y - min.Y) / cell);
        _free = new bool[w, h];
        for (var i = 0; i < w; i++)
        {
            for (var k = 0; k < h; k++)
            {
                var p = Centre(i, k);
                // The grid spans the rectangle around all platforms, so gaps between them are
                // ruled out here.
                var free = level.IsOnIsland(p.X, p.Y, radius);
                foreach (var site in level.Sites)
                {
                    var (a, b) = site.Footprint;
                    if (Vector2.Distance(p, Vector2.Clamp(p, a, b)) < radius) free = false;
                }

                // Trunks and rocks are about 0.4 across; traps are walked around, not through.
                foreach (var node in level.Trees.Concat(level.Stones))
                    if (Vector2.Distance(p, new Vector2(node.Position.X, node.Position.Z)) < radius + 0.4f) free = false;
                foreach (var trap in level.Traps)
                    if (Vector2.Distance(p, new Vector2(trap.X, trap.Z)) < radius + 0.5f) free = false;
                _free[i, k] = free;
            }
        }
    }

    public bool[,] FloodFrom(Vector2 start)
    {
        var reached = new bool[_free.GetLength(0), _free.GetLength(1)];
        var (si, sk) = Index(start);
        // A blocked start reaches nothing, not even itself.
        if (!_free[si, sk]) return reached;
        var queue = new Queue<(int, int)>();
        queue.Enqueue((si, sk));
        reached[si, sk] = true;
        while (queue.Count > 0)
        {
            var (i, k) = queue.Dequeue();
            // Only side neighbours count, so the flood can't slip diagonally between two blocked
            // cells.
            foreach (var (di, dk) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var (ni, nk) = (i + di, k + dk);
                if (ni < 0 || nk < 0 || ni >= reached.GetLength(0) || nk >= reached.GetLength(1) || reached[ni, nk] || !_free[ni, nk]) continue;
                // Marked when queued, not when taken out, so no cell enters the queue twice.
                reached[ni, nk] = true;
                queue.Enqueue((ni, nk));
            }
        }

        return reached;
    }

    public bool AnyReachedWithin(bool[,] reached, Vector2 point, float distance)
    {
        for (var i = 0; i < reached.GetLength(0); i++)
        {
            for (var k = 0; k < reached.GetLength(1); k++)
            {
                if (reached[i, k] && Vector2.Distance(Centre(i, k), point) <= distance) return true;
            }
        }

        return false;
    }

    private Vector2 Centre(int i, int k) => _origin + new Vector2((i + 0.5f) * _cell, (k + 0.5f) * _cell);

    /// <summary>
    /// Reverses Centre: with cell 0.25 and origin 0, cell 2 has its centre at 0.625, and 0.625 /
    /// 0.25 = 2.5 is cut to 2.
    /// </summary>
    private (int, int) Index(Vector2 p) => ((int)((p.X - _origin.X) / _cell), (int)((p.Y - _origin.Y) / _cell));
}
