using System.Collections;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>The honour wall: fetch the wall, grant an honour to the local player. Every failure reaches onError as one text.</summary>
public sealed class HonorWall
{
    static HonorWall? s_Instance;

    public static HonorWall Instance => s_Instance ??= new HonorWall();

    readonly HonorWallInternal _honorWallInternal = HonorWallInternal.GetInstance();

    /// <summary>The wall; a 201 reply calls onSuccess with no list.</summary>
    public void GetHonors(Action<HonorWallResponse?>? onSuccess, Action<string?>? onError)
        => _honorWallInternal.GetHonors(onSuccess, onError, onError);

    public void GrantHonor(int honorId, Action? onSuccess, Action<string?>? onError)
        => _honorWallInternal.GrantHonor(honorId, onSuccess, onError, onError);

    internal static void ResetInstance() => s_Instance = null;
}

/// <summary>Routes the honour-wall replies: HTTP error statuses to onFailed with the error body's message, the rest to onSuccess or onError.</summary>
public sealed class HonorWallInternal : SocialDataStore
{
    static HonorWallInternal? _instance;

    public static HonorWallInternal GetInstance() => _instance ??= new HonorWallInternal();

    readonly HonorWallOps _honorWallOps = new();

    public void GetHonors(Action<HonorWallResponse?>? onSuccess, Action<string?>? onFailed, Action<string?>? onError)
    {
        var routine = _honorWallOps.GetHonors(
            response => HandleResponse(response, onSuccess, onError),
            failed => HandleErrorResponse(failed, (_, message) => onFailed?.Invoke(message)),
            error => onError?.Invoke(error));
        SocialRoutine.Start(routine, error => onError?.Invoke(error));
    }

    public void GrantHonor(int honorId, Action? onSuccess, Action<string?>? onFailed, Action<string?>? onError)
    {
        var routine = _honorWallOps.GrantHonor(honorId,
            response => HandleResponse(response, _ => onSuccess?.Invoke(), onError),
            failed => HandleErrorResponse(failed, (_, message) => onFailed?.Invoke(message)),
            error => onError?.Invoke(error));
        SocialRoutine.Start(routine, error => onError?.Invoke(error));
    }

    internal static void ResetInstance() => _instance = null;
}

/// <summary>The honour-wall requests. Each returns a routine to start with <see cref="SocialRoutine.Start"/>.</summary>
public class HonorWallOps : GenericResponseOps
{
    /// <summary>The query's body is the base fields alone.</summary>
    public IEnumerator GetHonors(Action<GenericResponse<HonorWallResponse>> onResponse, Action<WebRequestResult> onFailedResponse, Action<string> onError)
        => Post(Endpoints.HonorWallEp, new SocialBaseData(), 0, onResponse, onError, onFailedResponse);

    public IEnumerator GrantHonor(int honorId, Action<GenericResponse<HonorWallGrantResponse>> onResponse, Action<WebRequestResult> onFailedResponse, Action<string> onError)
        => Post(Endpoints.HonorWallGrantEp, new HonorWallGrantRequest { id = honorId }, 0, onResponse, onError, onFailedResponse);
}
