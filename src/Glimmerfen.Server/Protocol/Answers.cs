using System.Text;
using Glimmerfen.Protocol;
using Microsoft.AspNetCore.Http;

namespace Glimmerfen.Server.Protocol;

/// <summary>Writes answer records as JSON and refusals as "TIP:" and the reason.</summary>
public static class Answers
{
    public static Task WriteRecordAsync(HttpResponse response, object record)
    {
        var bytes = Encoding.UTF8.GetBytes(MessageProtocol.ToJson(record));
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = bytes.Length;
        return response.Body.WriteAsync(bytes).AsTask();
    }

    public static async Task WriteRefusalAsync(HttpResponse response, int status, string reason)
    {
        var bytes = Encoding.UTF8.GetBytes(MessageProtocol.ResponseTip + reason);
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength = bytes.Length;
        await response.Body.WriteAsync(bytes);
        // A refused body may be left unread: send the answer now, before the connection has to deal with it.
        if (status == StatusCodes.Status413PayloadTooLarge)
            await response.CompleteAsync();
    }
}
