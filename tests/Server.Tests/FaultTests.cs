using System.Net;
using Microsoft.Data.Sqlite;

namespace Server.Tests;

public sealed class FaultTests
{
    [Fact]
    public async Task AFaultOfTheServiceIsLoggedAndAnswered500WithoutDetails()
    {
        using var service = new ServiceFactory("sqlite");
        var client = service.CreateClient();
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/api/boards/all")).StatusCode);
        // The store loses a table under the running service: a fault of the service, not of the request.
        using (var conn = new SqliteConnection(Schema.SqliteConnectionString(Path.Combine(service.folder!, Schema.DatabaseFile))))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "DROP TABLE board_entries";
            cmd.ExecuteNonQuery();
        }
        var response = await client.GetAsync("/api/boards/all");
        string text = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Contains("the fault is logged", text);
        Assert.DoesNotContain("board_entries", text);
        Assert.DoesNotContain(" at ", text);
        Assert.Equal(1, service.Faults);
    }
}
