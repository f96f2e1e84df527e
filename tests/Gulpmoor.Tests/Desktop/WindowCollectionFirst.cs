using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Gulpmoor.Tests.Desktop.WindowCollectionFirst", "Gulpmoor.Tests")]

namespace Gulpmoor.Tests.Desktop;

/// <summary>Starts the real-window collection first: its tests run one after another and add up to the longest stretch
/// of the suite, so everything else runs beside it instead of after it. The other collections keep a fixed order.</summary>
public sealed class WindowCollectionFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections
            .OrderBy(c => c.DisplayName == DesktopWindowCollection.Name ? 0 : 1)
            .ThenBy(c => c.UniqueID);
}
