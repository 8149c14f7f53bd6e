namespace Plume.Lua.Pb;

/// <summary>A failure of the protocol-buffer module that scripts see as nil plus this message.</summary>
public sealed class PbException(string message) : Exception(message);
