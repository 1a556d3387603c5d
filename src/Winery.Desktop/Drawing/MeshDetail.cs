namespace Winery.Desktop.Drawing;

/// <summary>How finely a round shape is built: fully for what is seen, coarsely for the shadow it casts.</summary>
internal enum MeshDetail
{
    Full,
    Shadow,
}
