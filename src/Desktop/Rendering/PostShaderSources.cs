namespace Domeworks.Desktop.Rendering;

/// <summary>Programs that put the offscreen 3D picture on the screen (raylib's own 2D vertex pass feeds them).</summary>
internal static class PostShaderSources
{
    /// <summary>The picture as it is (upscaled by the texture's filter); opaque, whatever alpha the glass left behind.</summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    /// <summary>
    /// Edge smoothing on the finished picture, drawn at its own size: where the brightness of the four
    /// diagonal neighbours differs enough, the pixel is blended along the edge's direction (two or four
    /// filtered taps). The neighbours are read unfiltered, so the flat majority of the screen leaves after
    /// five plain reads. Contrast below the threshold (the ground's soft patches) is left alone.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        float luma(vec3 c)
        {
            return dot(c, vec3(0.299, 0.587, 0.114));
        }
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(uv * vec2(size)), ivec2(1), size - 2);
            vec3 rgbM = texelFetch(texture0, p, 0).rgb;
            float lumaM = luma(rgbM);
            float lumaNW = luma(texelFetch(texture0, p + ivec2(-1, -1), 0).rgb);
            float lumaNE = luma(texelFetch(texture0, p + ivec2(1, -1), 0).rgb);
            float lumaSW = luma(texelFetch(texture0, p + ivec2(-1, 1), 0).rgb);
            float lumaSE = luma(texelFetch(texture0, p + ivec2(1, 1), 0).rgb);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(0.05, lumaMax * 0.15))
            {
                finalColor = vec4(rgbM, 1.0);
                return;
            }

            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texelSize * 0.5;
            vec3 rgbA = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lumaB = luma(rgbB);
            finalColor = vec4((lumaB < lumaMin || lumaB > lumaMax) ? rgbA : rgbB, 1.0);
        }
        """;
}
