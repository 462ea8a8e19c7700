/*
 * Creates scene objects with a RectTransform and puts images, texts and buttons on them. Element
 * and Stretched make the object; Panel, Picture, Label and ButtonOn then add components to it and
 * return the component, so callers can adjust it further, as the shop does with Bold. TextElement
 * and PictureElement join the two steps. Pictures need their sprites registered beforehand.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;

namespace Timberstead.Game.Content.Interface;

/// <summary>Small helpers that make interface elements: a named object with its rectangle, an image, a text, a button.</summary>
internal static class UiBuilder
{
    /// <summary>
    /// Anchors run from 0 to 1 with y growing upwards, the opposite of the sprite painters. Center
    /// is also the pivot that Element sets.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>An element anchored to one point of its parent, its pivot at its centre.</summary>
    public static GameObject Element(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var o = new GameObject(name, parent.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = Center;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>An element that fills its parent, with optional margins beyond it.</summary>
    public static GameObject Stretched(string name, GameObject parent, float overhang = 0f, bool active = true)
    {
        var o = new GameObject(name, parent.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.Stretch();
        if (overhang != 0f)
        {
            // An overhang of 400 moves all four edges out by 400, making the element 800 wider and
            // higher than its parent.
            rect.OffsetMin = new Vector2(-overhang);
            rect.OffsetMax = new Vector2(overhang);
        }

        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Leaves RaycastTarget as the engine sets it, so decorative panels have to switch it off
    /// themselves, as the shop's rows do.
    /// </summary>
    public static Image Panel(GameObject o, Color color, float radius)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Shape = radius > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        image.CornerRadius = radius;
        return image;
    }

    public static Image Picture(GameObject o, string spritePath, Color? tint = null)
    {
        var image = o.AddComponent<Image>();
        // Throws if the sprite is not registered yet, so a canvas cannot be built with missing
        // pictures.
        image.Sprite = InterfaceSprites.Get(spritePath);
        image.PreserveAspect = true;
        image.Color = tint ?? Color.White;
        // Icons sit on top of buttons; as no raycast target, they leave the press to the button.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(GameObject o, string content, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A text element in one call.</summary>
    public static Text TextElement(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string content, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        Label(Element(name, parent, anchor, position, size), content, fontSize, color, align);

    /// <summary>A sprite element in one call.</summary>
    public static Image PictureElement(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string spritePath, float alpha = 1f) =>
        Picture(Element(name, parent, anchor, position, size), spritePath, Color.White.WithAlpha(alpha));

    /// <summary>
    /// The object must not have an image yet, as Panel adds one. That image is also why the lookup
    /// below cannot give null. The outline is the fill at three quarters of its strength.
    /// </summary>
    public static Button ButtonOn(GameObject o, Color color, float radius)
    {
        Panel(o, color, radius).OutlineWidth = 4f;
        o.GetComponent<Image>()!.OutlineColor = color * 0.75f;
        return o.AddComponent<Button>();
    }
}
