using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Zentrel.Progress;

/// <summary>
/// Lets the JSON reader restore properties whose setter is not public (the record's coin counts). Fields and
/// get-only properties are left as the default resolver has them, so derived values are never read back.
/// </summary>
public sealed class JsonPrivateResolver : DefaultContractResolver
{
    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        if (!property.Writable && member is PropertyInfo info && info.GetSetMethod(nonPublic: true) != null)
            property.Writable = true;
        return property;
    }
}
