'use strict';
// Starts a server of this folder as a child process for the fuzz and load runs, and reads its
// resident memory.

const { spawn } = require('child_process');
const fs = require('fs');
const path = require('path');

const SERVER = path.join(__dirname, '..', 'server.js');

// Resolves with { child, port, stderr } once "READY <port>" is printed.
function startServer(args, timeoutMs = 30000) {
  return new Promise((resolve, reject) => {
    const child = spawn(process.execPath, [SERVER, '--port', '0', ...args], { stdio: ['pipe', 'pipe', 'pipe'] });
    // A player's server outlives the end of its input: it must not outlive this run.
    process.on('exit', () => {
      if (child.exitCode === null) child.kill('SIGKILL');
    });
    const out = { child, port: 0, stdoutLines: 0, stdoutHead: [], stderr: [] };
    let buffered = '';
    const timer = setTimeout(() => reject(new Error('the server did not print READY')), timeoutMs);
    child.stdout.on('data', (d) => {
      buffered += d.toString();
      let i;
      while ((i = buffered.indexOf('\n')) >= 0) {
        const line = buffered.slice(0, i);
        buffered = buffered.slice(i + 1);
        out.stdoutLines++;
        if (out.stdoutHead.length < 40) out.stdoutHead.push(line);
        const m = /^READY (\d+)$/.exec(line);
        if (m && !out.port) {
          out.port = Number(m[1]);
          clearTimeout(timer);
          resolve(out);
        }
      }
    });
    child.stderr.on('data', (d) => out.stderr.push(...d.toString().split('\n').filter((l) => l.length)));
    child.on('exit', (code) => {
      out.exitCode = code;
      clearTimeout(timer);
      reject(new Error(`the server ended with ${code} before READY: ${out.stderr.join(' | ')}`));
    });
  });
}

function rssKb(pid) {
  try {
    const m = /VmRSS:\s+(\d+) kB/.exec(fs.readFileSync(`/proc/${pid}/status`, 'utf8'));
    return m ? Number(m[1]) : null;
  } catch {
    return null;
  }
}

// Sends SIGTERM and resolves with the exit code (null when it had to be killed).
function stopServer(server, timeoutMs = 15000) {
  return new Promise((resolve) => {
    if (server.child.exitCode !== null) {
      resolve(server.child.exitCode);
      return;
    }
    const timer = setTimeout(() => {
      server.child.kill('SIGKILL');
      resolve(null);
    }, timeoutMs);
    server.child.removeAllListeners('exit');
    server.child.on('exit', (code) => {
      clearTimeout(timer);
      resolve(code);
    });
    server.child.kill('SIGTERM');
  });
}

function argValue(argv, name, fallback) {
  const i = argv.indexOf(name);
  return i >= 0 && i + 1 < argv.length ? argv[i + 1] : fallback;
}

module.exports = { startServer, stopServer, rssKb, argValue };
