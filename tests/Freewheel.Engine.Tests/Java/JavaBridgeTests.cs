using Freewheel.Engine.Java;

namespace Freewheel.Engine.Tests.Java;

/// <summary>The registry is shared by the whole process: tests that touch it run apart from all others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class JavaRegistryCollection
{
    public const string Name = "Java class registry";
}

[Collection(JavaRegistryCollection.Name)]
public sealed class JavaBridgeTests : IDisposable
{
    const string IntentClass = "android.content.Intent";
    const string PlayerClass = "test.Player";

    sealed class FakeIntent
    {
        /// <summary>
        /// Both stay null until the matching setter is called, except that a constructor argument
        /// sets Action.
        /// </summary>
        public string? Action, Type;
        public readonly Dictionary<string, string> Extras = new();
    }

    sealed class FakeActivity
    {
        /// <summary>
        /// Intents in the order they were started; the share test reads this list to see what left
        /// the bridge.
        /// </summary>
        public readonly List<FakeIntent> Started = new();
    }

    /// <summary>
    /// Kept by the test so it can inspect the same object that the registered "currentActivity"
    /// hands out wrapped.
    /// </summary>
    readonly FakeActivity _activity = new();

    public JavaBridgeTests()
    {
        JavaClassRegistry.Clear();
        // The lambdas cast their arguments directly, so a call must pass them in the order and
        // type used here. The setters return the assigned string as their result, whereas putExtra
        // is a block and has to return null itself.
        JavaClassRegistry.Register(IntentClass, new JavaClassDefinition()
            .Static("ACTION_SEND", "android.intent.action.SEND")
            .Static("EXTRA_TEXT", "android.intent.extra.TEXT")
            .Constructor(args => new FakeIntent { Action = args.Length > 0 ? (string?)args[0] : null })
            .Method("setAction", (self, args) => ((FakeIntent)self).Action = (string?)args[0])
            .Method("setType", (self, args) => ((FakeIntent)self).Type = (string?)args[0])
            .Method("putExtra", (self, args) => { ((FakeIntent)self).Extras[(string)args[0]!] = (string)args[1]!; return null; })
            .Method("getAction", (self, _) => ((FakeIntent)self).Action)
            .Method("fail", _ => throw new InvalidOperationException("broken on purpose")));
        // Supplied as a function, so the wrapper is made by running it and not while registering;
        // the class name given to Wrap must match the one registered below.
        JavaClassRegistry.Register(PlayerClass, new JavaClassDefinition()
            .Static("currentActivity", () => JavaObject.Wrap("test.Activity", _activity)));
        // Registered without a constructor on purpose: the "has no constructor" case depends on
        // it, and instances come only from Wrap.
        JavaClassRegistry.Register("test.Activity", new JavaClassDefinition()
            .Method("startActivity", (self, args) =>
            {
                ((FakeActivity)self).Started.Add((FakeIntent)((JavaObject)args[0]!).Instance);
                // The registered method must produce a result even where the Java method would be
                // void.
                return null;
            }));
    }

    public void Dispose() => JavaClassRegistry.Clear();

    [Fact]
    public void A_share_runs_through_the_bridge_as_the_game_calls_it()
    {
        using var intentClass = new JavaClass(IntentClass);
        using var intent = new JavaObject(IntentClass);
        // The action text is read from the static field first, as the game does, so one line
        // covers both a static read and an instance call.
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), "Ride with me");

        var activity = new JavaClass(PlayerClass).GetStatic<JavaObject>("currentActivity");
        activity.Call("startActivity", intent);

        var sent = Assert.Single(_activity.Started);
        Assert.Equal("android.intent.action.SEND", sent.Action);
        Assert.Equal("text/plain", sent.Type);
        Assert.Equal("Ride with me", sent.Extras["android.intent.extra.TEXT"]);
        Assert.Equal("android.intent.action.SEND", intent.Call<string>("getAction"));
        // A static field can also be read through an object of the class, not only through
        // JavaClass.
        Assert.Equal("android.intent.extra.TEXT", intent.GetStatic<string>("EXTRA_TEXT"));
    }

    [Fact]
    public void Constructor_arguments_reach_the_stand_in_and_each_object_has_its_own_state()
    {
        var a = new JavaObject(IntentClass, "first");
        var b = new JavaObject(IntentClass);
        b.Call("setAction", "second");
        Assert.Equal("first", a.Call<string>("getAction"));
        Assert.Equal("second", b.Call<string>("getAction"));
        // Without an argument the constructor leaves the action null, and the typed call must pass
        // that null on instead of throwing.
        Assert.Null(new JavaObject(IntentClass).Call<string?>("getAction"));
    }

    /// <summary>
    /// Pairs an expected piece of the message with the action that causes it. The actions are
    /// stored unrun, so that they fail inside the assertion and not while the data is being built.
    /// </summary>
    public static TheoryData<string, Action> UnknownNames() => new()
    {
        { "Java class not found: android.content.Missing", () => _ = new JavaClass("android.content.Missing") },
        { "Java class not found: android.content.Missing", () => _ = new JavaObject("android.content.Missing") },
        { "No static field \"NOPE\" in Java class android.content.Intent", () => new JavaClass(IntentClass).GetStatic<string>("NOPE") },
        { "No method \"nope\" in Java class android.content.Intent", () => new JavaObject(IntentClass).Call("nope") },
        { "No method \"nope\" in Java class android.content.Intent", () => new JavaObject(IntentClass).Call<int>("nope", 1, "x") },
        { "test.Activity has no constructor", () => _ = new JavaObject("test.Activity") },
        { "is String, not Int32", () => new JavaClass(IntentClass).GetStatic<int>("ACTION_SEND") },
        { "broken on purpose", () => new JavaObject(IntentClass).Call("fail") },
    };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void Unknown_names_and_failing_calls_throw_a_java_exception(string message, Action act)
    {
        // Assert.Throws accepts only this exact type, so the InvalidOperationException thrown by
        // "fail" must arrive as a JavaException that still carries its text.
        var e = Assert.Throws<JavaException>(act);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Cleared_classes_are_gone()
    {
        // Created before the registry is cleared, which shows that a living object still depends
        // on the registry when it is called.
        var intent = new JavaObject(IntentClass);
        JavaClassRegistry.Clear();
        Assert.False(JavaClassRegistry.IsRegistered(IntentClass));
        Assert.Throws<JavaException>(() => intent.Call("setType", "text/plain"));
    }
}
