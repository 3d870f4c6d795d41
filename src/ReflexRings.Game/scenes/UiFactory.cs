using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// Small makers of UI objects for the scene builders, so every screen lays out the same way: positions are
/// in the parent's space of the 720 × 1280 canvas (origin top left, y down); elements are centred on their position.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// The smallest text size on the canvas: 13 pixels in the smallest window the desktop allows (360 × 640,
    /// half the canvas), which is still read without effort.
    /// </summary>
    public const float SMALLEST_TEXT = 26f;

    public static SceneObject Node(SceneBuilder b, string name, SceneObject? parent, float x = 0, float y = 0)
    {
        var obj = b.Create(name, parent);
        obj.Layer = Layers.Ui;
        obj.LocalPosition = new Vector3(x, y, 0);
        return obj;
    }

    /// <summary>A full-canvas panel with its top left at the parent's origin and a background colour.</summary>
    public static SceneObject Panel(SceneBuilder b, string name, SceneObject parent, Color background) =>
        Sheet(b, name, parent, background).Object;

    /// <summary>A full-canvas rectangle with its top left at the parent's origin, in one colour: a panel's
    /// background, or a sheet laid over everything under it.</summary>
    public static UiImage Sheet(SceneBuilder b, string name, SceneObject parent, Color color)
    {
        var image = Node(b, name, parent).AddComponent<UiImage>();
        image.Size = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        image.Pivot = Vector2.Zero;
        image.Color = color;
        return image;
    }

    public static UiImage Rect(SceneBuilder b, string name, SceneObject parent, UiBox box, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var image = Node(b, name, parent, box.X, box.Y).AddComponent<UiImage>();
        image.Size = new Vector2(box.W, box.H);
        image.Color = color;
        image.Shape = shape;
        if (shape == ImageShape.RoundedRectangle)
        {
            image.CornerRadius = MathF.Min(box.W, box.H) * 0.25f;
        }

        return image;
    }

    /// <summary>A ring of the given outer diameter whose fill is drawn from twelve o'clock, clockwise.</summary>
    public static UiImage Ring(SceneBuilder b, string name, SceneObject parent, float x, float y, float diameter, float thickness, Color color, float fill = 1f)
    {
        var image = Node(b, name, parent, x, y).AddComponent<UiImage>();
        image.Size = new Vector2(diameter, diameter);
        image.Shape = ImageShape.Ring;
        image.RadialFill = true;
        image.RingThickness = thickness;
        image.Color = color;
        image.Fill = fill;
        image.TakesPointer = false;
        return image;
    }

    public static UiText Label(SceneBuilder b, string name, SceneObject parent, UiBox box, TextStyle style, string text = "")
    {
        var label = Node(b, name, parent, box.X, box.Y).AddComponent<UiText>();
        label.Size = new Vector2(box.W, box.H);
        label.Text = text;
        label.FontSize = style.Size;
        label.Color = style.Color;
        label.Alignment = style.Align;
        return label;
    }

    /// <summary>A rounded button with a caption label as its child "label"; the click calls the operation.
    /// The caption is <paramref name="fontSize"/> high in <paramref name="textColor"/>, the button text colour unless given.</summary>
    public static (UiButton Button, UiText Caption) Button(SceneBuilder b, string name, SceneObject parent, UiBox box, Color color, Action onClick,
        float fontSize = 40f, Color? textColor = null)
    {
        var image = Rect(b, name, parent, box, color, ImageShape.RoundedRectangle);
        var button = image.Object.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.Bind(onClick);
        var caption = Label(b, "label", image.Object, new UiBox(0, 0, box.W - 24, box.H), new TextStyle(fontSize, textColor ?? Palette.ButtonText));
        return (button, caption);
    }

    /// <summary>
    /// A one-line text field on a rounded background, with its text label "text" and its placeholder label
    /// "placeholder" as children; both fill the field and share the text's font size.
    /// </summary>
    public static UiInputField InputField(SceneBuilder b, string name, SceneObject parent, UiBox box, Color background, TextStyle text,
        Color placeholderColor)
    {
        var image = Rect(b, name, parent, box, background, ImageShape.RoundedRectangle);
        var field = image.Object.AddComponent<UiInputField>();
        var inner = new UiBox(0, 0, box.W - 32, box.H);
        field.TextLabel = Label(b, "text", image.Object, inner, text);
        field.Placeholder = Label(b, "placeholder", image.Object, inner, text with { Color = placeholderColor });
        return field;
    }
}

/// <summary>Where an element sits: its centre (<paramref name="X"/>, <paramref name="Y"/>) in the parent's space of
/// the 720 × 1280 canvas, and its width <paramref name="W"/> and height <paramref name="H"/>.</summary>
public readonly record struct UiBox(float X, float Y, float W, float H);

/// <summary>How a label sets its text: the font size in canvas pixels, the colour, and where the text sits in its box.</summary>
public readonly record struct TextStyle(float Size, Color Color, TextAlign Align = TextAlign.MiddleCenter);
