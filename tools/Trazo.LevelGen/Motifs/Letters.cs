/*
 * Holds the stroke table for the letters A to Z and turns its entries into points. Strokes are
 * stored in unit coordinates and get their size when Points is called, so one table serves any
 * letter size. Strokes are separate entries so that a caller can leave out or cut a single one,
 * picking it by its index and by whether it is an arc.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>
/// Capital letters as strokes in a unit box (x right, y down). A line is (x0, y0, x1, y1);
/// an arc is (cx, cy, rx, ry, fromDeg, toDeg) with angles counter-clockwise on screen.
/// </summary>
public static class Letters
{
    /// <summary>
    /// V has four numbers for a line and six for an arc, and IsArc decides how they are read; L and
    /// A below keep the two in step.
    /// </summary>
    public sealed record Part(bool IsArc, float[] V)
    {
        /// <summary>
        /// Width and height scale x and y separately, so an arc becomes part of an ellipse unless
        /// its scaled radii match. The angles are not scaled.
        /// </summary>
        public List<Vector2> Points(Vector2 origin, float width, float height) => IsArc
            ? Arc(origin + new Vector2(V[0] * width, V[1] * height), V[2] * width, V[3] * height, V[4], V[5])
            : Line(origin + new Vector2(V[0] * width, V[1] * height), origin + new Vector2(V[2] * width, V[3] * height));
    }

    private static Part L(float x0, float y0, float x1, float y1) => new(false, [x0, y0, x1, y1]);
    private static Part A(float cx, float cy, float rx, float ry, float a0, float a1) => new(true, [cx, cy, rx, ry, a0, a1]);

    /// <summary>
    /// Keys are capitals, so callers must convert first. An arc whose end angle is below its start
    /// runs clockwise: the upper bowl of B goes from 90 to -90, from (.15, 0) through (.65, .25) to
    /// (.15, .5). A full round is stored as two halves, so one remains when the other is left out.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, Part[]> All = new Dictionary<char, Part[]>
    {
        ['A'] = [L(0, 1, .5f, 0), L(.5f, 0, 1, 1), L(.22f, .64f, .78f, .64f)],
        ['B'] = [L(0, 0, 0, 1), A(.15f, .25f, .5f, .25f, 90, -90), A(.15f, .75f, .6f, .25f, 90, -90), L(0, 0, .15f, 0), L(0, .5f, .15f, .5f), L(0, 1, .15f, 1)],
        ['C'] = [A(.55f, .5f, .5f, .5f, 50, 310)],
        ['D'] = [L(0, 0, 0, 1), A(.1f, .5f, .85f, .5f, 90, -90), L(0, 0, .1f, 0), L(0, 1, .1f, 1)],
        ['E'] = [L(0, 0, 0, 1), L(0, 0, .8f, 0), L(0, .5f, .62f, .5f), L(0, 1, .8f, 1)],
        ['F'] = [L(0, 0, 0, 1), L(0, 0, .8f, 0), L(0, .5f, .62f, .5f)],
        ['G'] = [A(.52f, .5f, .5f, .5f, 55, 355), L(.55f, .55f, 1, .55f)],
        ['H'] = [L(0, 0, 0, 1), L(1, 0, 1, 1), L(0, .48f, 1, .48f)],
        ['I'] = [L(.5f, 0, .5f, 1), L(.2f, 0, .8f, 0), L(.2f, 1, .8f, 1)],
        ['J'] = [L(.8f, 0, .8f, .62f), A(.45f, .62f, .35f, .38f, 0, -180), L(.4f, 0, .8f, 0)],
        ['K'] = [L(0, 0, 0, 1), L(0, .58f, .85f, 0), L(.3f, .38f, .9f, 1)],
        ['L'] = [L(0, 0, 0, 1), L(0, 1, .8f, 1)],
        ['M'] = [L(0, 1, 0, 0), L(0, 0, .5f, .62f), L(.5f, .62f, 1, 0), L(1, 0, 1, 1)],
        ['N'] = [L(0, 1, 0, 0), L(0, 0, 1, 1), L(1, 1, 1, 0)],
        ['O'] = [A(.5f, .5f, .5f, .5f, 90, 270), A(.5f, .5f, .5f, .5f, 270, 450)],
        ['P'] = [L(0, 0, 0, 1), A(.15f, .27f, .6f, .27f, 90, -90), L(0, 0, .15f, 0), L(0, .54f, .15f, .54f)],
        ['Q'] = [A(.5f, .5f, .5f, .5f, 90, 270), A(.5f, .5f, .5f, .5f, 270, 450), L(.62f, .68f, 1, 1.05f)],
        ['R'] = [L(0, 0, 0, 1), A(.15f, .27f, .6f, .27f, 90, -90), L(0, 0, .15f, 0), L(0, .54f, .15f, .54f), L(.35f, .54f, .85f, 1)],
        ['S'] = [A(.5f, .27f, .45f, .27f, 25, 270), A(.5f, .73f, .45f, .27f, 90, -155)],
        ['T'] = [L(0, 0, 1, 0), L(.5f, 0, .5f, 1)],
        ['U'] = [L(0, 0, 0, .58f), A(.5f, .58f, .5f, .42f, 180, 360), L(1, .58f, 1, 0)],
        ['V'] = [L(0, 0, .5f, 1), L(.5f, 1, 1, 0)],
        ['W'] = [L(0, 0, .25f, 1), L(.25f, 1, .5f, .38f), L(.5f, .38f, .75f, 1), L(.75f, 1, 1, 0)],
        ['X'] = [L(0, 0, 1, 1), L(1, 0, 0, 1)],
        ['Y'] = [L(0, 0, .5f, .5f), L(1, 0, .5f, .5f), L(.5f, .5f, .5f, 1)],
        ['Z'] = [L(0, 0, 1, 0), L(1, 0, 0, 1), L(0, 1, 1, 1)],
    };
}
