using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Serialization;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>Names of the game's data assets under content/ (see content/README.md).</summary>
public static class ContentNames
{
    public const string LevelDatabase = "LevelDatabase";
    public const string GameDefine = "GameDefine";
    public const string ChestDefine = "ChestDefine";
    public const string LotteryDefine = "LotteryDefine";
    public const string ParticleDefine = "ParticleDefine";
}

/// <summary>A 2D vector written as [x, y].</summary>
public sealed class Vector2ArrayConverter : JsonConverter<Vector2>
{
    public override Vector2 ReadJson(JsonReader reader, Type objectType, Vector2 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var v = ContentJson.ReadNumbers(reader, 2, 2);
        return new Vector2(v[0], v[1]);
    }

    public override void WriteJson(JsonWriter writer, Vector2 value, JsonSerializer serializer) =>
        ContentJson.WriteNumbers(writer, value.X, value.Y);
}

/// <summary>A 3D vector written as [x, y, z]; for plan points [x, y] with z = 0.</summary>
public sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var v = ContentJson.ReadNumbers(reader, 2, 3);
        return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
    }

    public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer) =>
        ContentJson.WriteNumbers(writer, value.X, value.Y, value.Z);
}

/// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color ReadJson(JsonReader reader, Type objectType, Color existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType != JsonToken.String)
            throw ContentJson.Error(reader, reader.Path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {reader.TokenType}");
        try { return Color.FromHex((string)reader.Value!); }
        catch (FormatException e) { throw ContentJson.Error(reader, reader.Path, e.Message); }
    }

    public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer) => writer.WriteValue(value.ToHex());
}

/// <summary>Enumerations by member name only ("Red"), so a renumbered enum cannot silently shift content.</summary>
public sealed class EnumNameConverter : StringEnumConverter
{
    public EnumNameConverter() => AllowIntegerValues = false;
}

internal static class ContentJson
{
    public static float[] ReadNumbers(JsonReader reader, int min, int max)
    {
        string path = reader.Path;
        if (reader.TokenType != JsonToken.StartArray)
            throw Error(reader, path, $"expected an array of {min}{(max > min ? " or " + max : "")} numbers, found {reader.TokenType}");
        var values = new List<float>(max);
        while (reader.Read() && reader.TokenType != JsonToken.EndArray)
        {
            if (reader.TokenType is not (JsonToken.Float or JsonToken.Integer))
                throw Error(reader, path, $"expected a number, found {reader.TokenType}");
            // A whole number too long for 64 bits arrives as a big integer, which no conversion to float takes.
            if (reader.Value is BigInteger) throw Error(reader, path, "numbers must be finite");
            values.Add(Convert.ToSingle(reader.Value, CultureInfo.InvariantCulture));
        }
        if (values.Count < min || values.Count > max)
            throw Error(reader, path, $"expected {min}{(max > min ? " or " + max : "")} numbers, found {values.Count}");
        for (int i = 0; i < values.Count; i++)
            if (!float.IsFinite(values[i])) throw Error(reader, path, "numbers must be finite");
        return values.ToArray();
    }

    /// <summary>A read error that keeps the field's path and line, so the asset error can name them.</summary>
    public static JsonSerializationException Error(JsonReader reader, string path, string message)
    {
        var info = reader as IJsonLineInfo;
        return new JsonSerializationException(message, path, info?.LineNumber ?? 0, info?.LinePosition ?? 0, null);
    }

    public static void WriteNumbers(JsonWriter writer, params float[] values)
    {
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteValue(v);
        writer.WriteEndArray();
    }

    /// <summary>The path of an asset as error messages show it ("content/levels/Level001.json").</summary>
    public static string Shown(AssetStore store, string name)
    {
        var path = store.PathOf(name);
        return Path.GetRelativePath(Path.GetDirectoryName(store.ContentFolder) ?? store.ContentFolder, path);
    }

    public static AssetException Fail(AssetStore store, string asset, string field, string problem) =>
        new(Shown(store, asset), field, problem);
}
