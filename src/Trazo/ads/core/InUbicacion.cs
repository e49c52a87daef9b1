using System.Globalization;

namespace Trazo.Ads.Core;

/// <summary>One ad placement: where an ad of one kind appears and the networks to try for it.</summary>
public sealed class InUbicacion
{
    public string? id;

    /// <summary>"Banner", "Interstitial", "Incentivado" or "Nativo", compared ignoring case.</summary>
    public string? tipo;

    public int width;

    public int heigth;

    /// <summary>Network keys, first tried first; null when the placement has no order.</summary>
    public List<string>? orden;

    public string? descripcion;

    /// <summary>Interstitials only: not subject to the gap between interstitials.</summary>
    public bool ignorarTiempos;

    public InUbicacion(string? id, string? tipo, int w, int h, List<string>? orden, string? descripcion, bool ignorarTiempos)
    {
        this.id = id;
        this.tipo = tipo;
        width = w;
        heigth = h;
        this.orden = orden;
        this.descripcion = descripcion;
        this.ignorarTiempos = ignorarTiempos;
    }

    /// <summary>The 0-based index within its kind, from the 1-based number after the last "-" of <see cref="id"/>; −1 when there is none.</summary>
    public int getIndiceUbicacion()
    {
        if (id is null) return -1;
        var last = id[(id.LastIndexOf('-') + 1)..];
        if (!int.TryParse(last, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out var number))
            return -1;
        return number == int.MinValue ? -1 : number - 1;
    }

    public override string ToString() =>
        "id: " + id + ", tipo: " + tipo + ", width: " + width.ToString(CultureInfo.InvariantCulture) +
        ", heigth: " + heigth.ToString(CultureInfo.InvariantCulture) + ", orden: " + string.Concat(orden ?? []) +
        ", descripcion: " + descripcion + ", ignorarTiempos: " + (ignorarTiempos ? "True" : "False");
}
