/*
 * Draws a ring of five or six atoms with one or two side chains and leaves out one bond. Depending
 * on the length, the missing bond belongs to the ring or is the main side chain, and the ring is
 * sized to suit. Atoms and bonds are index-linked lists in which the ring entries come first, and
 * later steps rely on that order.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A ring molecule with side chains; one bond is missing.</summary>
public sealed class MoleculeMotif : IMotif
{
    public string Name => "molecule";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.8f, len = ctx.Length();
        // Bonds stop this far from the atom centres, so a visible bond is 2 * pad shorter than the
        // distance between its atoms.
        float atomR = rng.Range(15, 21), clearance = rng.Range(6, 9), pad = atomR + clearance;
        int ringSize = rng.Chance(0.7) ? 6 : 5;
        float rot = rng.Range(0, 360);
        // A ring bond may go missing if the resulting side is 100 to 150: length 80 with pad 25
        // gives 130.
        bool ringMissing = len + 2 * pad >= 100 && len + 2 * pad <= 150 && rng.Chance(0.5);
        float branchLen = ringMissing ? rng.Range(50, 80) : len;
        // A long bond leaves less room for the ring: together they must fit inside the badge.
        float side = ringMissing ? len + 2 * pad : MathF.Min(rng.Range(108, 132), (225 - (branchLen + 2 * pad) / 2) * 2 * MathF.Sin(MathF.PI / ringSize));
        if (side < 80) return null;
        float ringR = side / (2 * MathF.Sin(MathF.PI / ringSize));
        int branchAt = rng.Int(0, ringSize);
        var branchDir = Polar(Vector2.Zero, 1, rot + 360f * branchAt / ringSize);
        var centre = Centre - branchDir * ((branchLen + 2 * pad) * 0.5f) + V(rng.Range(-10, 10), rng.Range(-10, 10));

        var atoms = Enumerable.Range(0, ringSize).Select(i => Polar(centre, ringR, rot + 360f * i / ringSize)).ToList();
        var bonds = new List<(int A, int B, bool Double)>();
        for (int i = 0; i < ringSize; i++) bonds.Add((i, (i + 1) % ringSize, ringSize == 6 && i % 2 == 0));
        var chains = new List<int> { branchAt };
        // Picks a direct neighbour of branchAt; adding ringSize - 1 steps back by one without
        // going negative.
        int second = (branchAt + (rng.Chance(0.5) ? 1 : ringSize - 1)) % ringSize;
        if (rng.Chance(0.85)) chains.Add(second);
        foreach (int at in chains)
        {
            var dir = Polar(Vector2.Zero, 1, rot + 360f * at / ringSize);
            float l = at == branchAt ? branchLen : rng.Range(28, 50);
            var end = atoms[at] + dir * (l + 2 * pad);
            // A short side chain that would leave the badge is simply left off.
            if (at != branchAt && Vector2.Distance(end, Centre) > 215) continue;
            atoms.Add(end);
            bonds.Add((at, atoms.Count - 1, false));
        }
        if (atoms.Any(a => a.X < atomR + 25 || a.X > 487 - atomR || a.Y < atomR + 25 || a.Y > 487 - atomR)) return null;
        // Index ringSize is the first bond after the ring, which is the main chain, as branchAt
        // heads the chain list and is never left off.
        int missing = ringMissing ? rng.Int(0, ringSize) : ringSize;

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle, Frame.Hexagon);
        for (int i = 0; i < bonds.Count; i++)
        {
            var (a, b, dbl) = bonds[i];
            var u = Vector2.Normalize(atoms[b] - atoms[a]);
            var bond = Line(atoms[a] + u * pad, atoms[b] - u * pad);
            if (i == missing) art.MissingLine(bond, p.Ink, w);
            else art.Line(bond, p.Ink, w);
            if (dbl && i != missing)
            {
                // The second stroke of a double bond is shifted towards the ring's centre.
                var inward = Vector2.Normalize(centre - (atoms[a] + atoms[b]) / 2) * (w * 1.6f);
                art.Line(Line(atoms[a] + u * (pad + 12) + inward, atoms[b] - u * (pad + 12) + inward), p.Ink, w * 0.8f);
            }
        }
        var endColor = p.OnSoft(rng);
        for (int i = 0; i < atoms.Count; i++)
            art.Fill(Circle(atoms[i], i < ringSize ? atomR : atomR * 0.85f), i < ringSize ? p.Accent : endColor);
        return art;
    }
}
