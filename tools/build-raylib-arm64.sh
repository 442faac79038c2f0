#!/usr/bin/env bash
# Rebuilds src/Gatehold.Desktop/natives/linux-arm64/libraylib.so, the window library for ARM64 Linux,
# which the library's NuGet package does not carry. Give it a checkout of the library's source at the
# release the package binds (5.5):
#   tools/build-raylib-arm64.sh PATH-TO-SOURCE
# It cross-compiles the desktop (GLFW, X11) build as a shared library with Debian's aarch64 compiler
# (apt-get install gcc-aarch64-linux-gnu libx11-dev libxrandr-dev libxinerama-dev libxcursor-dev libxi-dev).
# As in the package's x64 build, X11 and OpenGL are opened at run time, so the result needs only libc and libm.
set -euo pipefail
src=${1:?usage: tools/build-raylib-arm64.sh PATH-TO-SOURCE}
here=$(cd "$(dirname "$0")/.." && pwd)
build=$(mktemp -d)
trap 'rm -rf "$build"' EXIT
make -C "$src/src" -j"$(nproc)" PLATFORM=PLATFORM_DESKTOP RAYLIB_LIBTYPE=SHARED \
  CC=aarch64-linux-gnu-gcc AR=aarch64-linux-gnu-ar LDLIBS="-lc -lm -lpthread -ldl -lrt" RAYLIB_RELEASE_PATH="$build"
aarch64-linux-gnu-strip -o "$here/src/Gatehold.Desktop/natives/linux-arm64/libraylib.so" "$build"/libraylib.so.*.*.*
make -C "$src/src" clean >/dev/null
file "$here/src/Gatehold.Desktop/natives/linux-arm64/libraylib.so"
