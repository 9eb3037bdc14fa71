using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform;

/// <summary>The values the preference store turns into JSON, described at build time so no reflection is needed.</summary>
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class PrefsJson : JsonSerializerContext;
