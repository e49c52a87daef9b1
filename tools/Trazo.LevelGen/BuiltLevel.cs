/*
 * Keeps a level's data, drawing and plan together as one value.
 */
namespace Trazo.LevelGen;

public sealed record BuiltLevel(LevelData Level, LogoArt Art, LevelPlan Plan);
