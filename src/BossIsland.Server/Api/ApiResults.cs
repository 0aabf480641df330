namespace BossIsland.Server.Api;

/// <summary>The API's answers: JSON bodies, and errors as {"error": "..."}.</summary>
public static class ApiResults
{
    public static IResult Error(int status, string message) => Results.Json(new ErrorBody(message), statusCode: status);

    public static IResult TooLarge(long max) => Error(StatusCodes.Status413PayloadTooLarge, $"the body is over its limit of {max} bytes");

    public sealed record ErrorBody(string Error);
}
