/*
 * Compares guards around three built-in Newtonsoft.Json converters (binary, DataSet and DataTable)
 * with the converters they wrap. The theory asks guard and converter the same CanConvert question
 * for the listed types; the fact installs the guards in the library's own static converter array
 * and compares JSON from before and after. That array is shared by the whole process and is not
 * restored here, so the expected texts have to be made before Install is called.
 */
using System.Data;
using System.Data.SqlTypes;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Serialization;
using Platform.Storage;
using Xunit;

namespace Platform.Tests;

public class BuiltInConverterGuardTests
{
    public sealed class ScoreTable : DataTable
    {
    }

    public sealed class Scores : DataSet
    {
    }

    // A type of the same short name outside ADO.NET.
    public sealed class DataTableLike
    {
        public int Rows { get; set; }
    }

    /// <summary>
    /// Mixes accepted types, subclasses and a nullable struct with near misses such as
    /// List&lt;DataTable&gt;, DataRow and the look-alike class. With 16 types and three converters
    /// the theory makes 48 comparisons.
    /// </summary>
    public static TheoryData<Type> Types => new()
    {
        typeof(DataTable), typeof(ScoreTable), typeof(DataSet), typeof(Scores), typeof(SqlBinary), typeof(SqlBinary?),
        typeof(SqlString), typeof(byte[]), typeof(string), typeof(int?), typeof(object), typeof(Dictionary<string, int>),
        typeof(List<DataTable>), typeof(DataTableLike), typeof(DataRow), typeof(DataColumn),
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void A_guard_takes_exactly_the_types_its_converter_takes(Type type)
    {
        foreach (var converter in new JsonConverter[] { new BinaryConverter(), new DataSetConverter(), new DataTableConverter() })
        {
            var guard = Assert.IsType<BuiltInConverterGuard>(BuiltInConverterGuard.Guard(converter));
            Assert.Same(converter, guard.Inner);
            // The expected answer comes from the wrapped converter itself, so the list needs no
            // column saying which types are convertible.
            Assert.Equal(converter.CanConvert(type), guard.CanConvert(type));
        }
        // Other converters are not guarded.
        var regex = new RegexConverter();
        Assert.Same(regex, BuiltInConverterGuard.Guard(regex));
    }

    [Fact]
    public void Installed_guards_convert_tables_and_data_sets_as_the_library_does_and_installing_again_changes_nothing()
    {
        var table = new DataTable("scores");
        table.Columns.Add("id", typeof(int));
        table.Columns.Add("name", typeof(string));
        table.Rows.Add(1, "a");
        table.Rows.Add(2, null);
        var set = new DataSet("all");
        set.Tables.Add(table.Copy());
        var binary = new SqlBinary([1, 2, 3]);
        // Taken through the default settings before the guards go in, as the reference for the
        // comparison below.
        var expected = (JsonConvert.SerializeObject(table), JsonConvert.SerializeObject(set), JsonConvert.SerializeObject(binary));

        Assert.True(BuiltInConverterGuard.Install());
        Assert.True(BuiltInConverterGuard.Install());
        // Reads a private field of the library by name; if a library version lacks that field,
        // GetField returns null and the test fails here.
        var builtIn = (JsonConverter[])typeof(DefaultContractResolver).GetField("BuiltInConverters", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        var guards = builtIn.OfType<BuiltInConverterGuard>().ToList();
        Assert.Equal(3, guards.Count);
        // Three guards with no guard inside another shows that the second Install did not wrap the
        // first one's work.
        Assert.All(guards, g => Assert.IsNotType<BuiltInConverterGuard>(g.Inner));

        // A fresh resolver makes its contracts with the guarded list.
        var settings = new JsonSerializerSettings { ContractResolver = new DefaultContractResolver() };
        Assert.Equal("[{\"id\":1,\"name\":\"a\"},{\"id\":2,\"name\":null}]", JsonConvert.SerializeObject(table, settings));
        Assert.Equal(expected, (JsonConvert.SerializeObject(table, settings), JsonConvert.SerializeObject(set, settings), JsonConvert.SerializeObject(binary, settings)));
        var back = JsonConvert.DeserializeObject<DataTable>(expected.Item1, settings)!;
        Assert.Equal((2, "a"), (back.Rows.Count, (string)back.Rows[0]["name"]));
        // The data set's JSON uses the table name as a property name, so the name "scores"
        // survives, which the bare table's array cannot carry.
        Assert.Equal("scores", JsonConvert.DeserializeObject<DataSet>(expected.Item2, settings)!.Tables[0].TableName);
        Assert.Equal(new byte[] { 1, 2, 3 }, JsonConvert.DeserializeObject<SqlBinary>(expected.Item3, settings).Value);
    }
}
