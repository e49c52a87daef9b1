namespace Trazo.LevelGen;

/// <summary>What the missing stroke looks like; the level plan asks for simpler kinds first.</summary>
public enum StrokeKind { Line, Arc, Curve }
