using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Host;

/// <summary>A command line or input file the host cannot run with; the message says what to fix.</summary>
public sealed class HostOptionsException(string message) : Exception(message);
