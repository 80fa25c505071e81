/*
 * Converts vectors and rotations to and from JSON objects with one numeric member per component.
 * Each converter hands a small buffer to the shared reader, which fills it by member name, and
 * builds its value from the result. Writing passes the components in x, y, z, w order to the
 * shared writer.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game;

/// <summary>Reads the named float members of a JSON object ("x", "y", ... in either case) into a span.</summary>
internal static class NumericsJson
{
    /// <summary>
    /// A letter's position is its slot in the span, so this order must match the converters'
    /// component order.
    /// </summary>
    const string Names = "xyzw";

    public static void ReadComponents(ref Utf8JsonReader reader, scoped Span<float> into, string what)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"a {what} must be an object");
        // Ends on the closing brace, where the serializer expects a converter to stop.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? name = reader.GetString();
            reader.Read();
            // Runs before the name is checked, so a non-numeric value throws even under an unknown
            // name.
            float f = reader.GetSingle();
            int i = name is { Length: 1 } ? Names.IndexOf(char.ToLowerInvariant(name[0])) : -1;
            // For a vector, "w" gives 3 and is skipped; a repeated member overwrites the earlier
            // one.
            if (i >= 0 && i < into.Length) into[i] = f;
        }
    }

    public static void WriteComponents(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartObject();
        for (int i = 0; i < values.Length; i++) writer.WriteNumber(Names[i].ToString(), values[i]);
        writer.WriteEndObject();
    }
}

/// <summary>3D vectors in JSON as objects with "x", "y" and "z".</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[3];
        NumericsJson.ReadComponents(ref reader, c, "vector");
        return new Vector3(c[0], c[1], c[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        NumericsJson.WriteComponents(writer, [value.X, value.Y, value.Z]);
}

/// <summary>Rotations in JSON as objects with "x", "y", "z" and "w".</summary>
internal sealed class QuaternionJsonConverter : JsonConverter<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Omitted members keep these identity values: {"y":1} yields (0, 1, 0, 1), not normalised.
        Span<float> c = [0, 0, 0, 1];
        NumericsJson.ReadComponents(ref reader, c, "rotation");
        return new Quaternion(c[0], c[1], c[2], c[3]);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) =>
        NumericsJson.WriteComponents(writer, [value.X, value.Y, value.Z, value.W]);
}
