namespace Trazo.Ads.Core;

/// <summary>What a <see cref="WaterfallTrace"/> reports.</summary>
public enum WaterfallStep
{
    /// <summary>A request of <see cref="WaterfallTrace.Kind"/> for placement <see cref="WaterfallTrace.Index"/> started (cascade reset to 0).</summary>
    Requested,

    /// <summary>The network <see cref="WaterfallTrace.Network"/> at order position <see cref="WaterfallTrace.Position"/> was asked to show.</summary>
    NetworkAsked,

    /// <summary>The network asked last answered: <see cref="WaterfallTrace.Answer"/>.</summary>
    NetworkAnswered,

    /// <summary>The request ended: <see cref="WaterfallTrace.End"/>.</summary>
    Ended,
}
