/// <summary>A type whose full name begins with "UI": it has no namespace.</summary>
public sealed class UIPanelProbe;
