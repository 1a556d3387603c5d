namespace Winery.Engine.Platform;

/// <summary>What a path names once its links are followed, as far as reading it is concerned.</summary>
internal enum FileKind
{
    /// <summary>Nothing there (or a link that leads nowhere).</summary>
    Missing,

    /// <summary>A regular file: reading it ends.</summary>
    Regular,

    /// <summary>A folder, a device, a FIFO or a socket: reading may never end, or block.</summary>
    Other,

    /// <summary>The system would not say; the reader goes on with its byte limit alone.</summary>
    Unknown,
}
