using Timberstead.Engine.Mathematics;

namespace Timberstead.Game.Core;

/// <summary>A look the woodcutter can wear: the colours of its shirt, its hat and its tools' heads, and its price.</summary>
public sealed record WoodcutterLook(string Name, int Price, Color Shirt, Color Hat, Color Tool);

/// <summary>The woodcutter's looks, in the shop's order; the first is the one every player starts with.</summary>
public static class WoodcutterLookCatalog
{
    public static readonly IReadOnlyList<WoodcutterLook> All =
    [
        new("Classic", 0, Color.FromHex("#FF7E6B"), Color.FromHex("#FFC94D"), Color.FromHex("#C9D3E0")),
        new("Ranger", 30, Color.FromHex("#5FAE5A"), Color.FromHex("#9A6A3A"), Color.FromHex("#E0A064")),
        new("Night owl", 45, Color.FromHex("#5566B8"), Color.FromHex("#9B7BE0"), Color.FromHex("#9FE3F0")),
        new("Sunshine", 60, Color.FromHex("#FFD24D"), Color.FromHex("#FFFFFF"), Color.FromHex("#FFB347")),
    ];

    public static int Count => All.Count;

    /// <summary>One bit for every look there is.</summary>
    public static int AllLooksMask => (1 << Count) - 1;
}
