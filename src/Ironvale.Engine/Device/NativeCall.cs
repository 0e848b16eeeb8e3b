namespace Ironvale.Engine.Device;

/// <summary>One static call asked of a platform-side class.</summary>
public readonly record struct NativeCall(string ClassName, string Method);
