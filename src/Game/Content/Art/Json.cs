/*
 * Reads optional values out of parsed JSON for content loading. A missing property and an explicit
 * null both come back as null, leaving defaults or required checks to the caller. A value of the
 * wrong kind throws a ContentFormatException that starts with the caller's where label. Vector
 * accepts an object or a bare array and hands the numbers to VectorValue.
 */
using System.Numerics;
using System.Text.Json;

namespace Timberstead.Game.Content.Art;

/// <summary>Small typed readers over JSON elements that fail with the entry's name instead of a bare cast error.</summary>
internal static class Json
{
    /// <summary>
    /// The element must be an object, because TryGetProperty throws its own
    /// InvalidOperationException on other kinds; the same holds for Float, IntValue and Int3.
    /// </summary>
    public static string? String(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new ContentFormatException($"{where}: \"{name}\" must be a text");
    }

    public static float? Float(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new ContentFormatException($"{where}: \"{name}\" must be a number");
    }

    public static int? IntValue(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        // The kind is tested first because TryGetInt32 throws on a non-number. It returns false
        // for 2.5 or 3000000000, which are then refused rather than rounded or wrapped.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new ContentFormatException($"{where}: \"{name}\" must be a whole number");
    }

    public static (int X, int Y, int Z)? Int3(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new ContentFormatException($"{where}: \"{name}\" must be three whole numbers");
        var r = new int[3];
        for (var i = 0; i < 3; i++)
        {
            if (v[i].ValueKind != JsonValueKind.Number || !v[i].TryGetInt32(out r[i])) throw new ContentFormatException($"{where}: \"{name}\" must be three whole numbers");
        }

        return (r[0], r[1], r[2]);
    }

    public static Vector3? Vector(JsonElement e, string name, string where)
    {
        // A bare [x, y, z] stands for an entry that is nothing but its position (coins, traps, the drop zone).
        if (e.ValueKind == JsonValueKind.Array) return VectorValue(e, name, where);
        // Stops a null, text or number entry here, before TryGetProperty could throw without
        // naming the entry.
        if (e.ValueKind != JsonValueKind.Object) throw new ContentFormatException($"{where}: must be an entry {{ ... }} or a position [x, y, z]");
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return VectorValue(v, name, where);
    }

    /// <summary>
    /// Two numbers are x and z with y set to 0, so [4, 7] becomes (4, 0, 7).
    /// </summary>
    private static Vector3 VectorValue(JsonElement v, string name, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (2 or 3)) throw new ContentFormatException($"{where}: \"{name}\" must be [x, y, z] (or [x, z] on the ground)");
        // Checks each item before GetSingle, which would throw an error without the entry's name.
        foreach (var c in v.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number) throw new ContentFormatException($"{where}: \"{name}\" must hold numbers");
        }

        return v.GetArrayLength() == 3
            ? new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle())
            : new Vector3(v[0].GetSingle(), 0f, v[1].GetSingle());
    }
}
