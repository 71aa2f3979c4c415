namespace Zentrel;

public static partial class Utility
{
    /// <summary>
    /// A new host-side "java.util.HashMap" holding every entry of <paramref name="dictionary"/>, put in its enumeration
    /// order; null for null. Main thread.
    /// </summary>
    public static HostObject? ToAndroidMap(IDictionary<string, string>? dictionary)
    {
        if (dictionary == null) return null;
        var map = new HostObject(HostBridge.HashMapClass);
        foreach (var pair in dictionary) map.Call("put", pair.Key, pair.Value);
        return map;
    }
}
