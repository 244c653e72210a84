/*
 * Wraps the later part of the request pipeline and answers its exceptions with a status and a JSON
 * ErrorReply. InvokeAsync awaits the next step, takes the status for the two typed errors from
 * AuthStatus or DatabaseStatus, and passes it to WriteAsync. Exceptions of other types travel on,
 * as do those thrown by middleware placed before this one.
 */
using System.Text.Json;
using Tarnholm.Contract;

namespace Tarnholm.Server;

/// <summary>Turns the typed errors of the cloud contract into statuses and JSON bodies the client maps back.</summary>
internal sealed class ErrorHandling(RequestDelegate next, ILogger<ErrorHandling> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        try
        {
            await next(http);
        }
        catch (AuthException ex)
        {
            // The enum member's name goes over the wire as the error code, so renaming a member
            // changes the protocol.
            await WriteAsync(http, AuthStatus(ex.Error), new ErrorReply("auth", ex.Error.ToString(), ex.Message));
        }
        catch (DatabaseException ex)
        {
            await WriteAsync(http, DatabaseStatus(ex.Error), new ErrorReply("database", ex.Error.ToString(), ex.Message));
        }
        catch (BadHttpRequestException ex)
        {
            // Too large, malformed JSON or a missing body: the message names no content.
            await WriteAsync(http, ex.StatusCode, new ErrorReply("request", "BadRequest", "The request could not be read."));
        }
        catch (Npgsql.NpgsqlException ex) when (!http.RequestAborted.IsCancellationRequested)
        {
            // The database's message goes to the log only; the client gets a general text.
            log.LogError("Database failure on {Path}: {Error}", http.Request.Path, ex.Message);
            await WriteAsync(http, StatusCodes.Status503ServiceUnavailable, new ErrorReply("server", "Unavailable", "The database is not available."));
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
    }

    /// <summary>
    /// An error without its own arm ends as 500, so a new AuthError member needs one here to get
    /// another status.
    /// </summary>
    private static int AuthStatus(AuthError error) => error switch
    {
        AuthError.MissingEmail or AuthError.InvalidEmail or AuthError.MissingPassword or AuthError.WeakPassword
            or AuthError.InvalidActionCode => StatusCodes.Status400BadRequest,
        AuthError.UserNotFound or AuthError.WrongPassword or AuthError.NoSignedInUser => StatusCodes.Status401Unauthorized,
        AuthError.EmailAlreadyInUse or AuthError.AlreadyLinked => StatusCodes.Status409Conflict,
        AuthError.TooManyRequests => StatusCodes.Status429TooManyRequests,
        AuthError.NetworkRequestFailed => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status500InternalServerError,
    };

    /// <summary>
    /// PermissionDenied also covers a missing or expired session on the record routes, which
    /// therefore answer 403 and not 401.
    /// </summary>
    private static int DatabaseStatus(DatabaseError error) => error switch
    {
        DatabaseError.PermissionDenied => StatusCodes.Status403Forbidden,
        DatabaseError.InvalidPath or DatabaseError.InvalidValue => StatusCodes.Status400BadRequest,
        DatabaseError.RecordTooLarge => StatusCodes.Status413PayloadTooLarge,
        DatabaseError.IdempotencyKeyReused => StatusCodes.Status422UnprocessableEntity,
        DatabaseError.Unavailable => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status500InternalServerError,
    };

    public static async Task WriteAsync(HttpContext http, int status, ErrorReply reply)
    {
        // Once the response has started, its status and headers are already sent and setting them
        // would throw, so the error reply is dropped.
        if (http.Response.HasStarted)
        {
            return;
        }

        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        // The Web options write property names in camel case.
        await JsonSerializer.SerializeAsync(http.Response.Body, reply, JsonSerializerOptions.Web, http.RequestAborted);
    }
}
