using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace ResourceServer;

/// <summary>
/// Answers a GET or HEAD with a regular file under the root, or 404 for anything else. A single byte
/// range is answered with 206 and that part (416 when it lies past the end), so a client or a CDN can
/// resume; several ranges, or an If-Range that no longer matches, get the whole file.
/// </summary>
internal sealed class RegularFileResponder(string root)
{
    private const int BufferSize = 81920;
    private readonly FileExtensionContentTypeProvider contentTypes = new();

    public async Task RespondAsync(HttpContext context)
    {
        var response = context.Response;
        var segments = ServedPath.Segments(context.Request.Path.Value);
        var file = segments is null ? null : ServedFile.Open(root, segments, BufferSize);
        if (file is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await using (file.ConfigureAwait(false))
        {
            var length = file.Length;
            var lastModified = File.GetLastWriteTimeUtc(file.SafeFileHandle).ToString("R");
            response.Headers[HeaderNames.LastModified] = lastModified;
            response.Headers[HeaderNames.AcceptRanges] = "bytes";
            response.ContentType = contentTypes.TryGetContentType(segments![^1], out var type) ? type : "application/octet-stream";
            var (start, count) = (0L, length);
            switch (RequestedRange(context.Request, lastModified, length))
            {
                case null:
                    response.StatusCode = StatusCodes.Status200OK;
                    break;
                case { } range when range.Start >= length:
                    response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                    response.Headers[HeaderNames.ContentRange] = $"bytes */{length}";
                    response.ContentType = null;
                    response.ContentLength = 0;
                    return;
                case { } range:
                    (start, count) = (range.Start, range.End - range.Start + 1);
                    response.StatusCode = StatusCodes.Status206PartialContent;
                    response.Headers[HeaderNames.ContentRange] = $"bytes {range.Start}-{range.End}/{length}";
                    break;
            }
            response.ContentLength = count;
            if (HttpMethods.IsHead(context.Request.Method)) return;
            file.Position = start;
            await CopyAsync(file, response.Body, count, context.RequestAborted).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The one byte range asked for, its end cut to the file: null for none, several, a malformed one or
    /// a stale If-Range; a start at or past <paramref name="length"/> when it cannot be satisfied.
    /// </summary>
    private static (long Start, long End)? RequestedRange(HttpRequest request, string lastModified, long length)
    {
        var header = request.Headers.Range;
        if (header.Count != 1 || !RangeHeaderValue.TryParse(header[0], out var parsed)) return null;
        if (!string.Equals(parsed.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase) || parsed.Ranges.Count != 1) return null;
        if (request.Headers.IfRange.Count > 0 && request.Headers.IfRange[0] != lastModified) return null;
        var range = parsed.Ranges.Single();
        if (range.From is { } from)
        {
            if (range.To is { } to && to < from) return null;
            return (from, Math.Min(range.To ?? long.MaxValue, length - 1));
        }
        // A suffix: the last N bytes; none of an empty file can be given.
        var suffix = range.To ?? 0;
        if (suffix == 0 || length == 0) return (length, length);
        return (Math.Max(0, length - suffix), length - 1);
    }

    private static async Task CopyAsync(FileStream file, Stream body, long count, CancellationToken cancellation)
    {
        var buffer = new byte[(int)Math.Min(BufferSize, Math.Max(count, 1))];
        while (count > 0)
        {
            var read = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count)), cancellation).ConfigureAwait(false);
            if (read == 0) return;
            await body.WriteAsync(buffer.AsMemory(0, read), cancellation).ConfigureAwait(false);
            count -= read;
        }
    }
}
