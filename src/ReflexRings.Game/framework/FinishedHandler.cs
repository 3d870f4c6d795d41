/// <summary>Told when a task ends; <paramref name="bManual"/> is true on every raise.</summary>
public delegate void FinishedHandler(bool bManual);
