namespace Velmor.SDK;

/// <summary>
/// Status codes of a server request: the HTTP codes the game server answers with, plus two made by the client
/// (1000 when there was no connection at all, 1401 when the player is logged in but the server still refuses).
/// Any other HTTP code passes through as its number.
/// </summary>
public enum ApiStatusCode
{
    OK = 200,
    BAD_REQUEST = 400,
    UNAUTHORIZED = 401,
    NOT_FOUND = 404,
    GAME_OUTDATED = 427,
    TOO_MANY_REQUESTS = 429,
    INTERNAL_SERVER_ERROR = 500,
    MAINTENANCE = 503,
    NO_INTERNET_CONNECTION = 1000,
    LOGGED_BUT_STILL_UNAUTHORIZED = 1401,
}
