// The admin endpoints' gate: the admin token made at first start, as a bearer token.
namespace Quillix.Cloud.Admin;

internal static class AdminAuth
{
    public static RequestDelegate Only(CloudServices cloud, RequestDelegate inner) => async ctx =>
    {
        if (!cloud.IsAdmin(Http.Bearer(ctx)))
        {
            await Http.Error(ctx, 401, "Permission denied: the admin token is required");
            return;
        }
        await inner(ctx);
    };
}
