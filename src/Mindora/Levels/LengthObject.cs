namespace Mindora.Levels;

/// <summary>How many cells a sliding obstacle covers.</summary>
public enum LengthObject { Two = 0, Three = 1 }
