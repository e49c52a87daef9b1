namespace Trazo.AdServer.Studio;

/// <summary>A form value refused, with the field it came from (as the game's answer names it).</summary>
internal sealed record FieldProblem(string Field, string Message)
{
    public override string ToString() => $"{Field}: {Message}";
}
