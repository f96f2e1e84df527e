using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Gulpmoor.Tests.Desktop.WindowCollectionFirst", "Gulpmoor.Tests")]

namespace Gulpmoor.Tests.Desktop;

/// <summary>Starts the real-window collections first: their tests run one after another and add up to the longest stretches
/// of the suite, so everything else runs beside it instead of after it. The other collections keep a fixed order.</summary>
public sealed class WindowCollectionFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections
            .OrderBy(c => c.DisplayName is DesktopWindowCollection.Name or OnlineWindowCollection.Name or ScreenshotWindowCollection.Name ? 0 : 1)
            .ThenBy(c => c.UniqueID);
}
