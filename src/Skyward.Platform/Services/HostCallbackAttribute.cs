namespace Skyward.Platform.Services;

/// <summary>
/// Marks a public instance method of a component as a callback the host application may call through the
/// <see cref="HostLink"/>. The method takes one text argument (or none, the text then being ignored). No other
/// method of any component can be reached from the host.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class HostCallbackAttribute : Attribute;
