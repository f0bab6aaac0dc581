/*
 * Sends one file as the answer to a GET or HEAD that the host's earlier steps let through.
 * ServedPath.Resolve picks the file, then it is opened, its headers are set and its bytes are
 * copied. One instance serves all requests, and its fields are only read once it is built. Range
 * and conditional headers are not looked at, so a file found is answered with 200 and its full
 * length.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace ResourceServer;

/// <summary>Answers a GET or HEAD with a regular file under the root, or 404 for anything else.</summary>
internal sealed class RegularFileResponder(string root)
{
    private const int BufferSize = 81920;
    private readonly FileExtensionContentTypeProvider contentTypes = new();

    public async Task RespondAsync(HttpContext context)
    {
        var response = context.Response;
        // This check has to come before the open below, because opening a FIFO would block until a
        // writer came.
        var path = ServedPath.Resolve(root, context.Request.Path.Value);
        if (path is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or unreadable since it was looked at.
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await using (file.ConfigureAwait(false))
        {
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentLength = file.Length;
            response.ContentType = contentTypes.TryGetContentType(path, out var type) ? type : "application/octet-stream";
            // The "R" format writes "GMT" without converting the time, so the value must already
            // be UTC.
            response.Headers[HeaderNames.LastModified] = File.GetLastWriteTimeUtc(path).ToString("R");
            // A HEAD answer stops here, with the same headers as a GET, Content-Length included,
            // but no body.
            if (HttpMethods.IsHead(context.Request.Method)) return;
            // A client that goes away cancels the copy; the exception passes up to LogRequest,
            // which logs "cut off" if the response had started.
            await file.CopyToAsync(response.Body, BufferSize, context.RequestAborted).ConfigureAwait(false);
        }
    }
}
