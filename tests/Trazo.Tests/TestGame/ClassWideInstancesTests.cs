using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Trazo.Ads.Core;
using Trazo.Gameplay;
using Trazo.Sdks.Analytics;
using Trazo.Tests.SceneFlow;

namespace Trazo.Tests;

/// <summary>
/// The reset must cover every field of the game that outlives a test game; a class-wide instance
/// added without it would leak from one test into the next.
/// </summary>
[Collection("game")]
public sealed class ClassWideInstancesTests
{
    /// <summary>Static fields of the game and its SDK stand-ins that can change at run time (compiler caches aside).</summary>
    private static List<FieldInfo> MutableStatics() =>
    [
        .. new[] { typeof(PubliController).Assembly, typeof(EventAnalyticsSdk).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral),
    ];

    private static Dictionary<FieldInfo, object?> Snapshot(IEnumerable<FieldInfo> fields) => fields.ToDictionary(f => f, f => f.GetValue(null));

    /// <summary>A value unlike anything the reset writes, for this field.</summary>
    private static object Stray(FieldInfo field)
    {
        var type = field.FieldType;
        if (type == typeof(bool)) return !(bool)field.GetValue(null)!;
        if (type == typeof(int)) return (int)field.GetValue(null)! + 7919;
        if (type == typeof(string)) return "stray:" + field.GetValue(null);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // An abstract field type takes any concrete class of the game that fits it.
        var concrete = type.IsClass && !type.IsAbstract ? type
            : typeof(PubliController).Assembly.GetTypes().FirstOrDefault(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && type.IsAssignableFrom(t));
        if (concrete is not null) return RuntimeHelpers.GetUninitializedObject(concrete);
        // A platform role that only the host implements: a proxy stands in for it.
        if (type.IsInterface)
        {
            var create = typeof(DispatchProxy).GetMethods().Single(m => m.Name == nameof(DispatchProxy.Create) && m.IsGenericMethodDefinition);
            return create.MakeGenericMethod(type, typeof(StrayProxy)).Invoke(null, null)!;
        }
        throw new InvalidOperationException($"no stray value for a field of type {type}: teach this test one");
    }

    private static void AssertBack(Dictionary<FieldInfo, object?> start)
    {
        var left = start.Where(p => !Equals(p.Key.GetValue(null), p.Value)).Select(p => $"{p.Key.DeclaringType!.Name}.{p.Key.Name}").ToList();
        Assert.True(left.Count == 0, "not cleared by the reset: " + string.Join(", ", left));
    }

    [Fact]
    public void The_reset_returns_every_class_wide_field_to_its_start_value()
    {
        var fields = MutableStatics();
        Assert.Contains(fields, f => f.Name == nameof(PubliController.publiController));
        Assert.Contains(fields, f => f.Name == nameof(Trazo.Consent.InGDPRPopup.esta));
        ClassWideInstances.Reset();
        var start = Snapshot(fields);

        foreach (var f in fields) f.SetValue(null, Stray(f));
        Assert.All(fields, f => Assert.NotEqual(start[f], f.GetValue(null)));
        ClassWideInstances.Reset();

        AssertBack(start);
    }

    [Fact]
    public void Disposing_a_game_that_went_through_its_scenes_leaves_no_instance_behind()
    {
        ClassWideInstances.Reset();
        var start = Snapshot(MutableStatics());

        using (var game = GameFlow.Create().Build())
        {
            game.UntilSplash();
            game.Load(SceneNames.LevelSelect);
            game.Load(SceneNames.Level);
            Assert.NotNull(PubliController.publiController);
            Assert.NotNull(manageraudio.instance);
        }

        AssertBack(start);
    }

    public class StrayProxy : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }
}
