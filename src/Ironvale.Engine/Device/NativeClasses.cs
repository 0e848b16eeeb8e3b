// PLACEHOLDER BODY: the device layer's file replaces it; the signature is fixed.
namespace Ironvale.Engine.Device;

/// <summary>Calls static operations of platform-side classes by name; desktop builds record the calls.</summary>
public static class NativeClasses
{
    public static void CallStatic(string className, string method) { }
}
