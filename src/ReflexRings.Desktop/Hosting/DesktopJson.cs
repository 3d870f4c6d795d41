using System.Text.Json.Serialization;

namespace ReflexRings.Desktop;

/// <summary>
/// Every type the desktop program reads or writes as JSON, generated at build time so the native
/// build needs no reflection. A new JSON type of this program goes here, as a [JsonSerializable]
/// line; the ranking server has its own context in its own assembly.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class DesktopJson : JsonSerializerContext;
