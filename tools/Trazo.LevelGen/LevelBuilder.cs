/*
 * Each call to Build derives a random stream from the seed and the level index, takes a plan and a
 * palette from it, then loops: pick a motif, let it draw, hand the drawing to
 * LevelFactory.TryMake. The first design that passes is returned, and its motif and palette are
 * recorded as used. Those use counts and recent lists live on the instance and steer later picks,
 * so a level depends on the levels built before it. The same seed gives the same set only if Build
 * is called in the same order.
 */
using Trazo.LevelGen.Motifs;

namespace Trazo.LevelGen;

/// <summary>
/// Rolls designs for each level until one passes the checks, spreading motifs and palettes
/// so that neighbouring levels look different.
/// </summary>
public sealed class LevelBuilder(ulong seed)
{
    /// <summary>
    /// Attempts 0 to 199 are judged strictly and 200 to 399 with the looser limits; after that
    /// Build throws.
    /// </summary>
    public const int MaxAttempts = 400;
    /// <summary>Before this many attempts a design must also keep wrong strokes well short of the requirement.</summary>
    private const int StrictAttempts = 200;

    public static readonly IReadOnlyList<IMotif> Motifs =
    [
        new RingsMotif(), new ChevronsMotif(), new StarMotif(), new ShieldMotif(), new WavesMotif(),
        new MonogramMotif(), new LeafMotif(), new MountainsMotif(), new BubbleMotif(), new CubeMotif(),
        new SunburstMotif(), new SpiralMotif(), new HeartMotif(), new DropMotif(), new KnotMotif(),
        new GlobeMotif(), new BarsMotif(), new FlowerMotif(), new BoltMotif(), new CrescentMotif(),
        new MoleculeMotif(), new GemMotif(), new CycleMotif(),
    ];

    private readonly Dictionary<string, int> _motifUses = [];
    private readonly List<string> _recentMotifs = [];
    private readonly Dictionary<string, int> _paletteUses = [];
    private readonly List<string> _recentPalettes = [];

    /// <summary>Per motif and stroke kind: designs tried, designs the motif could not draw, designs the checks rejected.</summary>
    public SortedDictionary<string, (int Tried, int Undrawn, int Rejected)> Stats { get; } = new(StringComparer.Ordinal);

    public sealed record Result(LevelData Level, LogoArt Art, LevelPlan Plan, int Attempts);

    public Result Build(int index, string brand)
    {
        var rng = new Rng(Rng.Mix(seed, (ulong)index + 1));
        var plan = LevelPlan.For(index, rng);
        // Picked once, before the loop, so retries change the motif and the drawing but keep the
        // palette.
        var palette = PickPalette(rng);
        var failures = new Dictionary<string, int>();
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var motif = PickMotif(plan.Kind, rng, failures);
            // The motif gets its own generator, seeded by a single draw. However many numbers it
            // consumes, the stream used for later attempts does not shift.
            var ctx = new MotifContext
            {
                Rng = new Rng(rng.NextU64()),
                Palette = palette,
                Kind = plan.Kind,
                MinLength = plan.MinLength,
                MaxLength = plan.MaxLength,
                Brand = brand,
            };
            var art = motif.Build(ctx);
            var level = art == null ? null : LevelFactory.TryMake(index, brand, motif.Name, plan, art, attempt < StrictAttempts);
            string key = $"{motif.Name}/{plan.Kind}";
            var st = Stats.GetValueOrDefault(key);
            // Null art counts as undrawn; art that TryMake turned down counts as rejected. An
            // accepted design raises only Tried.
            Stats[key] = (st.Tried + 1, st.Undrawn + (art == null ? 1 : 0), st.Rejected + (art != null && level == null ? 1 : 0));
            if (level == null)
            {
                // Failures last for this level only and push a motif that keeps failing down the
                // ranking.
                failures[motif.Name] = failures.GetValueOrDefault(motif.Name) + 1;
                continue;
            }
            // Recorded only on success, so abandoned attempts do not count as uses.
            Remember(_motifUses, _recentMotifs, motif.Name, 5);
            Remember(_paletteUses, _recentPalettes, palette.Name, 4);
            return new Result(level, art!, plan, attempt + 1);
        }
        throw new InvalidOperationException($"Level {index}: no {plan.Kind} design with {plan.Targets} targets passed the checks.");
    }

    private IMotif PickMotif(StrokeKind kind, Rng rng, Dictionary<string, int> failures)
    {
        // The lowest score ranks first: 3 per past use, 50 if recent, 1 per failure in this level.
        // Two uses and one failure give 7, while a recent motif with one use gives 53. Ties go by
        // ordinal name, which keeps the order independent of culture.
        var ranked = Motifs.Where(m => m.Kinds.Contains(kind))
            .Select(m => (Motif: m, Score: _motifUses.GetValueOrDefault(m.Name) * 3 + (_recentMotifs.Contains(m.Name) ? 50 : 0) + failures.GetValueOrDefault(m.Name)))
            .OrderBy(t => t.Score).ThenBy(t => t.Motif.Name, StringComparer.Ordinal)
            .ToList();
        return ranked[rng.Int(0, Math.Min(3, ranked.Count))].Motif;
    }

    private Palette PickPalette(Rng rng)
    {
        var ranked = Palettes.All
            .OrderBy(p => _paletteUses.GetValueOrDefault(p.Name) + (_recentPalettes.Contains(p.Name) ? 50 : 0))
            .ThenBy(p => p.Name, StringComparer.Ordinal)
            .ToList();
        // The index can reach 3, so Palettes.All must hold at least four palettes.
        return ranked[rng.Int(0, 4)];
    }

    /// <summary>
    /// Trimming after each append keeps at most the last window names in the recent list.
    /// </summary>
    private static void Remember(Dictionary<string, int> uses, List<string> recent, string name, int window)
    {
        uses[name] = uses.GetValueOrDefault(name) + 1;
        recent.Add(name);
        if (recent.Count > window) recent.RemoveAt(0);
    }
}
