namespace ReflexRings.Engine;

/// <summary>Something with a colour a tween can drive.</summary>
public interface IColorTarget
{
    Color Color { get; set; }

    /// <summary>The object the colour belongs to; a tween of a removed object ends quietly.</summary>
    SceneObject? ColorOwner { get; }
}
