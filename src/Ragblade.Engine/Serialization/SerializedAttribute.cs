namespace Ragblade.Engine.Serialization;

/// <summary>
/// Marks a private or protected field as stored: written by the record serializer and set from content
/// (scenes, templates, settings). Public fields are stored without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}

/// <summary>Keeps a public field out of the record serializer and content.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute
{
}
