namespace Trazo.Ui;

/// <summary>Easing curves of the interface's animations, on normalised time 0..1.</summary>
public static class Easing
{
    /// <summary>Fast start, soft landing.</summary>
    public static float EaseOut(float t)
    {
        var u = 1 - Math.Clamp(t, 0f, 1f);
        return 1 - u * u * u;
    }

    /// <summary>Soft start, fast end.</summary>
    public static float EaseIn(float t)
    {
        var c = Math.Clamp(t, 0f, 1f);
        return c * c * c;
    }

    /// <summary>Overshoots a little before settling on 1, for a lively pop.</summary>
    public static float EaseOutBack(float t)
    {
        const float k = 1.6f;
        var u = Math.Clamp(t, 0f, 1f) - 1;
        return 1 + (k + 1) * u * u * u + k * u * u;
    }
}
