/*
 * Looks up types by the names content may use and checks both the type found and the error text.
 * The component classes at the top are fixtures: their nesting, type parameters and shared short
 * names create the cases. TypeRegistry.Resolve takes a name and a required base type, and returns
 * either a type with a null error or null with a message.
 */
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests.Registry
{
    public class RegistryOuter : Component
    {
        public class RegistryInner : Component { }
    }

    public class RegistryGeneric<T> : Component
    {
        /// <summary>
        /// It has no type parameter of its own but takes over T from the class around it, so it is
        /// an open generic type too and its plain name is expected to be unknown.
        /// </summary>
        public class RegistryInGeneric : Component { }
    }

    namespace Left { public class RegistryTwin : Component { } }
    namespace Right { public class RegistryTwin : Component { } }
}

namespace Engine.Tests
{
    using Engine.Tests.Registry;

    public class TypeRegistryTests
    {
        /// <summary>
        /// A nested type is reachable by its own name, by its outer class, and by its full name
        /// with either the + of reflection or a dot. The twin needs its full name.
        /// </summary>
        public static TheoryData<string, Type> Named => new()
        {
            { "RegistryOuter", typeof(RegistryOuter) },
            { "Engine.Tests.Registry.RegistryOuter", typeof(RegistryOuter) },
            { "RegistryInner", typeof(RegistryOuter.RegistryInner) },
            { "RegistryOuter.RegistryInner", typeof(RegistryOuter.RegistryInner) },
            { "Engine.Tests.Registry.RegistryOuter+RegistryInner", typeof(RegistryOuter.RegistryInner) },
            { "Engine.Tests.Registry.RegistryOuter.RegistryInner", typeof(RegistryOuter.RegistryInner) },
            { "Engine.Tests.Registry.Left.RegistryTwin", typeof(Registry.Left.RegistryTwin) },
            { "float", typeof(float) },
        };

        [Theory]
        [MemberData(nameof(Named))]
        public void EveryWayContentNamesATypeFindsIt(string name, Type expected)
        {
            // float does not derive from Component, so its row asks for object as the base type.
            Assert.Equal(expected, TypeRegistry.Resolve(name, expected == typeof(float) ? typeof(object) : typeof(Component), out var error));
            Assert.Null(error);
        }

        [Fact]
        public void ANameTwoTypesShareIsAmbiguousAndNamesBoth()
        {
            Assert.Null(TypeRegistry.Resolve("RegistryTwin", typeof(Component), out var error));
            Assert.StartsWith("type name 'RegistryTwin' is ambiguous (", error);
            Assert.Contains("Engine.Tests.Registry.Left.RegistryTwin", error);
            Assert.Contains("Engine.Tests.Registry.Right.RegistryTwin", error);
            Assert.EndsWith("); use the full name", error);
        }

        /// <summary>
        /// The first row finds a type that fails the base type check, which gives a different
        /// message from a name that finds nothing.
        /// </summary>
        [Theory]
        [InlineData("RegistryOuter", typeof(DataAsset), "type 'RegistryOuter' is not a DataAsset")]
        [InlineData("RegistryGeneric`1", typeof(Component), "unknown type 'RegistryGeneric`1'")]
        [InlineData("RegistryInGeneric", typeof(Component), "unknown type 'RegistryInGeneric'")]
        [InlineData("NoSuchRegistryType", typeof(Component), "unknown type 'NoSuchRegistryType'")]
        public void ANameThatLeadsToNoSingleFittingTypeSaysWhy(string name, Type baseType, string expected)
        {
            Assert.Null(TypeRegistry.Resolve(name, baseType, out var error));
            Assert.Equal(expected, error);
        }
    }
}
