namespace Ragblade.Engine.Diagnostics;

/// <summary>One message for the player, shown from <see cref="ShownAt"/> (real seconds of the run) for <see cref="Seconds"/>.</summary>
public readonly record struct Notice(string Text, float ShownAt, float Seconds);
