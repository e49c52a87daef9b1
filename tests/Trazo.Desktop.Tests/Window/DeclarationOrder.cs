using Xunit.Abstractions;
using Xunit.Sdk;

namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// Runs a class's tests in the order they are written, for a class whose tests are steps in one
/// running game (<see cref="ClassGame{T}"/>): each still checks the state it starts from, and the
/// game is started again when a test before it left it otherwise.
/// </summary>
public sealed class DeclarationOrder : ITestCaseOrderer
{
    public const string Name = "Trazo.Desktop.Tests.Window.DeclarationOrder";

    public const string Assembly = "Trazo.Desktop.Tests";

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        testCases.OrderBy(t => t.TestMethod.Method is IReflectionMethodInfo m ? m.MethodInfo.MetadataToken : 0);
}
