using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hopspire.Online.Protocol;

/// <summary>
/// The wire's JSON: camelCase members, enums as lower-case strings, byte arrays as base64; a required member that is
/// missing or null makes the body malformed.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(SubmitRequest))]
[JsonSerializable(typeof(PlayerResponse))]
[JsonSerializable(typeof(SubmissionResponse))]
[JsonSerializable(typeof(BoardEntry))]
[JsonSerializable(typeof(BoardPage))]
[JsonSerializable(typeof(Neighbourhood))]
[JsonSerializable(typeof(HealthResponse))]
[JsonSerializable(typeof(ErrorResponse))]
public sealed partial class OnlineJson : JsonSerializerContext;
