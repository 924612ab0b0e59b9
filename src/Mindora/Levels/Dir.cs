namespace Mindora.Levels;

/// <summary>The axis a sliding obstacle moves along.</summary>
public enum Dir { Horizontal = 0, Vertical = 1 }
