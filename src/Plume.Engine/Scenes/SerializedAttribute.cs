// Marks what content files and node cloning store beyond the defaults (public fields and settable properties).
namespace Plume.Engine;

/// <summary>A non-public field stored with its node in scenes and templates and copied when a node is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;

/// <summary>A public field or property that is not stored or copied (derived or world-space values).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute;
