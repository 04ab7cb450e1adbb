namespace Pellivar.Engine.Core;

/// <summary>A private field that scene files may set and copies of an object carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>A public field that scene files and copies leave alone.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;
