using System.Reflection;
using Xunit.Sdk;

[assembly: Brambleport.Tests.NoEngineErrors]

namespace Brambleport.Tests;

/// <summary>
/// Fails every test that ends with errors the engine caught (a routine or callback that threw), unless the
/// test or its class is marked <see cref="ExpectsEngineErrorsAttribute"/>. The errors are cleared after the
/// check, so the next test starts without them.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class NoEngineErrorsAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest)
    {
        if (Engine.Errors.Count == 0) return;
        var errors = Engine.Errors.ToArray();
        Engine.ClearErrors();
        if (Expects(methodUnderTest)) return;
        throw new AggregateException($"The engine caught {errors.Length} error(s) during the test", errors);
    }

    static bool Expects(MethodInfo method) =>
        method.IsDefined(typeof(ExpectsEngineErrorsAttribute), true)
        || method.ReflectedType?.IsDefined(typeof(ExpectsEngineErrorsAttribute), true) == true
        || method.DeclaringType?.IsDefined(typeof(ExpectsEngineErrorsAttribute), true) == true;
}

/// <summary>The test provokes errors the engine catches on purpose; they do not fail it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class ExpectsEngineErrorsAttribute : Attribute;
