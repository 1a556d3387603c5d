// Two component types with one simple name: data that names it is refused as ambiguous.
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Data.Other
{
    public sealed class Twin : Component
    {
    }
}

namespace Winery.Engine.Tests.Data.Another
{
    public sealed class Twin : Component
    {
    }
}
