namespace ReflexRings.Engine;

/// <summary>Layer numbers run from 0 to 31; 0 is the default layer of a new object.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ui = 5;
    public const int Count = 32;
}
