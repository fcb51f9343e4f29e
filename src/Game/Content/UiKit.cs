using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Content;

/// <summary>Small helpers for laying out UI objects in the 1280 x 720 reference layout.</summary>
internal static class UiKit
{
    public static readonly Color32 Ink = new(250, 246, 234);
    public static readonly Color32 Shade = new(14, 20, 18, 178);
    public static readonly Color32 Gold = new(255, 214, 96);

    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static SceneObject Canvas(GameHost host, string name, int sortOrder, bool active = true)
    {
        var obj = host.CreateObject(name);
        obj.AddComponent<UiRect>().Fill();
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        if (!active)
            obj.SetActive(false);
        return obj;
    }

    /// <summary>An object placed at <paramref name="position"/> from an anchor point of its parent, pivoting on the same point.</summary>
    public static SceneObject Place(GameHost host, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, pivot ?? anchor, position, size);
        return obj;
    }

    public static SceneObject Fill(GameHost host, string name, Transform parent)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Fill();
        return obj;
    }

    /// <summary>A picture or coloured plate that lets the pointer through.</summary>
    public static Image Picture(SceneObject obj, Sprite? sprite, Color32 color)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A full-size plate that catches the pointer, so nothing underneath can be pressed while it shows.</summary>
    public static Image Blocker(SceneObject obj, Color32 color)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Label Text(SceneObject obj, string text, float size, Color32 color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A label filling <paramref name="parent"/>, for a caption on a button or a plate.</summary>
    public static Label Caption(GameHost host, Transform parent, string text, float size, Color32? color = null, string name = "Text")
    {
        var obj = Fill(host, name, parent);
        return Text(obj, text, size, color ?? Ink);
    }

    public static Button Button(SceneObject obj, Sprite? sprite, Color32 color, Action? onClick = null)
    {
        var button = obj.AddComponent<Button>();
        button.Sprite = sprite;
        button.Color = color;
        button.HoverTint = new Color32(255, 255, 255);
        button.NormalTint = new Color32(232, 232, 232);
        button.PressedTint = new Color32(186, 186, 186);
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }
}
