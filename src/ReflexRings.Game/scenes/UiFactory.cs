using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// Small makers of UI objects for the scene builders, so every screen lays out the same way: positions are
/// in the parent's space of the 720 × 1280 canvas (origin top left, y down); elements are centred on their position.
/// </summary>
public static class UiFactory
{
    public static SceneObject Node(SceneBuilder b, string name, SceneObject? parent, float x = 0, float y = 0)
    {
        var obj = b.Create(name, parent);
        obj.Layer = Layers.Ui;
        obj.LocalPosition = new Vector3(x, y, 0);
        return obj;
    }

    /// <summary>A full-canvas panel with its top left at the parent's origin and a background colour.</summary>
    public static SceneObject Panel(SceneBuilder b, string name, SceneObject parent, Color background)
    {
        var obj = Node(b, name, parent);
        var image = obj.AddComponent<UiImage>();
        image.Size = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        image.Pivot = Vector2.Zero;
        image.Color = background;
        return obj;
    }

    public static UiImage Rect(SceneBuilder b, string name, SceneObject parent, float x, float y, float w, float h, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var image = Node(b, name, parent, x, y).AddComponent<UiImage>();
        image.Size = new Vector2(w, h);
        image.Color = color;
        image.Shape = shape;
        if (shape == ImageShape.RoundedRectangle) image.CornerRadius = MathF.Min(w, h) * 0.25f;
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

    public static UiText Label(SceneBuilder b, string name, SceneObject parent, float x, float y, float w, float h, string text, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var label = Node(b, name, parent, x, y).AddComponent<UiText>();
        label.Size = new Vector2(w, h);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        return label;
    }

    /// <summary>A rounded button with a caption label as its child "label"; the click calls the operation.</summary>
    public static (UiButton Button, UiText Caption) Button(SceneBuilder b, string name, SceneObject parent, float x, float y, float w, float h, Color color, Action onClick, float fontSize = 40f, Color? textColor = null)
    {
        var image = Rect(b, name, parent, x, y, w, h, color, ImageShape.RoundedRectangle);
        var button = image.Object.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.Bind(onClick);
        var caption = Label(b, "label", image.Object, 0, 0, w - 24, h, "", fontSize, textColor ?? Palette.ButtonText);
        return (button, caption);
    }

    /// <summary>
    /// A one-line text field on a rounded background, with its text label "text" and its placeholder label
    /// "placeholder" as children; both fill the field and share the font size.
    /// </summary>
    public static UiInputField InputField(SceneBuilder b, string name, SceneObject parent, float x, float y, float w, float h, Color background, float fontSize, Color textColor, Color placeholderColor)
    {
        var image = Rect(b, name, parent, x, y, w, h, background, ImageShape.RoundedRectangle);
        var field = image.Object.AddComponent<UiInputField>();
        field.TextLabel = Label(b, "text", image.Object, 0, 0, w - 32, h, "", fontSize, textColor);
        field.Placeholder = Label(b, "placeholder", image.Object, 0, 0, w - 32, h, "", fontSize, placeholderColor);
        return field;
    }
}
