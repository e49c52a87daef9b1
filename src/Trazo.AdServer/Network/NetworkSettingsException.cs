namespace Trazo.AdServer.Network;

/// <summary>A network setting that cannot be taken; the message names the setting, e.g. "Admob.banner.fill".</summary>
public sealed class NetworkSettingsException(string message) : Exception(message);
