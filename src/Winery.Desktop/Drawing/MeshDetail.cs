namespace Winery.Desktop.Drawing;

/// <summary>
/// How finely a round shape is built. The first four are what is seen, from up close down to a
/// pixel or two across (see <see cref="ScreenDetail"/>); the shadow details are coarser, for the
/// flattened copies the shadow pass draws of what is seen at each.
/// </summary>
internal enum MeshDetail
{
    Full,
    Coarse,
    Least,
    Tiny,
    Shadow,
    LeastShadow,
    TinyShadow,
}
