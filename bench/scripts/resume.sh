#!/usr/bin/env bash
# A download cut part-way and resumed, against nginx with the deploy guide's configuration: a 256 MiB file
# fetched by the download routine (MD5 checked) fresh, then through a proxy that cuts the answer at CUT (0.9)
# of the file; the retry's time to "100%" against the fresh download's; then curl of the whole file and of the same
# rest by range, straight from nginx. Needs nginx (.ci/run installs it).
source "$(dirname "$0")/lib.sh"
build
nginx=$(command -v nginx || echo /usr/sbin/nginx)
mkdir -p "$work/www/files" "$work/nginx"
head -c $((256 * 1024 * 1024)) /dev/urandom > "$work/www/files/big.bin"
md5=$(md5sum "$work/www/files/big.bin" | cut -d' ' -f1)
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
cat > "$work/nginx/nginx.conf" <<CONF
daemon off;
master_process off;
worker_processes 1;
pid $work/nginx/nginx.pid;
error_log $work/nginx/error.log warn;
events { worker_connections 64; }
http {
    access_log off;
    client_body_temp_path $work/nginx/body;
    proxy_temp_path $work/nginx/proxy;
    fastcgi_temp_path $work/nginx/fastcgi;
    uwsgi_temp_path $work/nginx/uwsgi;
    scgi_temp_path $work/nginx/scgi;
    server {
        listen 127.0.0.1:$port;
        root $work/www;
        include $root/docs/nginx/zandrel-download.conf;
    }
}
CONF
"$nginx" -p "$work/nginx" -c "$work/nginx/nginx.conf" -e "$work/nginx/error.log" &
server_pid=$!
for _ in $(seq 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.1; done
for _ in $(seq "${RUNS:-5}"); do
  dotnet "$launch_bench" resume "http://127.0.0.1:$port/files/big.bin" "$work/routine.bin" "$md5" "${CUT:-0.9}"
done
# The floor: curl fetching the whole file, and the same rest by range, straight from nginx into a file.
from=$(python3 -c "print(int($((256 * 1024 * 1024)) * ${CUT:-0.9}))")
for _ in $(seq "${RUNS:-5}"); do
  rm -f "$work/curl.bin"
  whole=$(curl -s -o "$work/curl.bin" -w '%{time_total}' "http://127.0.0.1:$port/files/big.bin")
  rm -f "$work/curl.bin"
  rest=$(curl -s -o "$work/curl.bin" -r "$from-" -w '%{time_total}' "http://127.0.0.1:$port/files/big.bin")
  echo "curl: the whole file in $whole s, the rest from byte $from in $rest s"
done
