using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Trazo.Engine.Logging;
using Trazo.Platform;

namespace Trazo.Ads.Networks.Admob;

/// <summary>The id under which the "Admob" SDK knows this device as a test device: the upper-case MD5 of its Android id.</summary>
public static class AdmobTestDevice
{
    /// <summary>This device's id; empty when it cannot be read, so that no made-up device is registered.</summary>
    public static string Id(IAndroidBridge? android, ILog? log)
    {
        try
        {
            var id = android?.GetSecureString(IAndroidBridge.AndroidId);
            if (id is null)
            {
                log?.Warning("aaa InAdmobController: the device has no android_id; no test device is registered");
                return "";
            }
            return Md5Hex(id).ToUpperInvariant();
        }
        catch (Exception e)
        {
            log?.Error("aaa InAdmobController: reading android_id failed: " + e.Message);
            return "";
        }
    }

    /// <summary>The MD5 of the text's UTF-8 bytes, 32 lower-case hexadecimal digits.</summary>
    public static string Md5Hex(string text)
    {
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(text));
        var hex = new StringBuilder(32);
        foreach (var b in hash) hex.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return hex.ToString();
    }
}
