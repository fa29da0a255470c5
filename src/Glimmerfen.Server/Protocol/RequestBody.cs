/*
 * Buffers a body in the request's pipe until it is complete or passes the limit, and reports the
 * result as a status instead of throwing for bad or aborted input. Bytes are non-null only with
 * Read.
 */
using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace Glimmerfen.Server.Protocol;

public enum BodyStatus
{
    Read,
    TooLarge,
    Broken,
}

/// <summary>Reads a whole request body, but never more than a limit: an oversized body is refused unread.</summary>
public static class RequestBody
{
    public static async Task<(BodyStatus Status, byte[]? Bytes)> ReadAsync(HttpRequest request, int limit)
    {
        // A chunked request has no ContentLength; null compares false here, so the loop below
        // enforces the limit on what arrives.
        if (request.ContentLength > limit)
            return (BodyStatus.TooLarge, null);
        var reader = request.BodyReader;
        try
        {
            while (true)
            {
                var result = await reader.ReadAsync(request.HttpContext.RequestAborted);
                var buffer = result.Buffer;
                if (buffer.Length > limit)
                {
                    reader.AdvanceTo(buffer.End);
                    return (BodyStatus.TooLarge, null);
                }
                if (result.IsCompleted)
                {
                    var bytes = buffer.ToArray();
                    reader.AdvanceTo(buffer.End);
                    return (BodyStatus.Read, bytes);
                }
                // Nothing is consumed but everything is marked examined: the next read waits for
                // new data and returns it together with the old. Marking less as examined could
                // make the loop spin.
                reader.AdvanceTo(buffer.Start, buffer.End);
            }
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (BodyStatus.TooLarge, null);
        }
        catch (Exception ex) when (ex is BadHttpRequestException or IOException or OperationCanceledException)
        {
            return (BodyStatus.Broken, null);
        }
    }
}
